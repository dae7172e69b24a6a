/*
 * Turns each recorded call into a line of text in Calls, in order of arrival, so a test can
 * compare names, arguments and order at once. Drag lines hold the press position, then the current
 * one.
 */
namespace Vitrine.Engine.UI.Tests;

/// <summary>A target for wired calls and pointer notifications that writes down what it receives.</summary>
public sealed class Recorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("Ping()");
    public void TakeBool(bool value) => Calls.Add($"TakeBool({value})");
    public void TakeInt(int value) => Calls.Add($"TakeInt({value})");
    /// <summary>
    /// Invariant formatting keeps 0.5 as "0.5" where the culture writes a comma.
    /// </summary>
    public void TakeFloat(float value) => Calls.Add(FormattableString.Invariant($"TakeFloat({value})"));
    public void TakeString(string value) => Calls.Add($"TakeString({value})");
    public void TakeOrientation(ScreenOrientation value) => Calls.Add($"TakeOrientation({value})");
    /// <summary>
    /// Throws without adding to Calls.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("this call fails");

    public void OnBeginDrag(PointerEvent data) => Calls.Add($"begin {data.PressPosition} {data.Position}");
    public void OnDrag(PointerEvent data) => Calls.Add($"drag {data.PressPosition} {data.Position}");
    public void OnEndDrag(PointerEvent data) => Calls.Add($"end {data.PressPosition} {data.Position}");
}
