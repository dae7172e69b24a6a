namespace Vitrine.Engine.UI.Tests;

/// <summary>A target for wired calls and pointer notifications that writes down what it receives.</summary>
public sealed class Recorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("Ping()");
    public void TakeBool(bool value) => Calls.Add($"TakeBool({value})");
    public void TakeInt(int value) => Calls.Add($"TakeInt({value})");
    public void TakeFloat(float value) => Calls.Add(FormattableString.Invariant($"TakeFloat({value})"));
    public void TakeString(string value) => Calls.Add($"TakeString({value})");
    public void TakeOrientation(ScreenOrientation value) => Calls.Add($"TakeOrientation({value})");
    public void Fail() => throw new InvalidOperationException("this call fails");

    public void OnBeginDrag(PointerEvent d) => Calls.Add($"begin {d.PressPosition} {d.Position}");
    public void OnDrag(PointerEvent d) => Calls.Add($"drag {d.PressPosition} {d.Position}");
    public void OnEndDrag(PointerEvent d) => Calls.Add($"end {d.PressPosition} {d.Position}");
}
