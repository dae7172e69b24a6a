using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>A small on-screen readout of two objects' world positions.</summary>
public class ARDebugs : Component
{
    public Transform? word;
    public Transform? cam;
    public Label? wordText;
    public Label? camText;

    // The texts are rebuilt only when a position changes, so a still readout allocates nothing.
    private Vector3? _shownWord;
    private Vector3? _shownCam;

    protected override void OnFrame()
    {
        Show(word, wordText, ref _shownWord);
        Show(cam, camText, ref _shownCam);
    }

    private static void Show(Transform? target, Label? label, ref Vector3? shown)
    {
        if (target == null || label == null) return;
        var p = target.Position;
        if (shown == p) return;
        shown = p;
        label.Text = "pos:" + Vectors.Format(p);
    }
}
