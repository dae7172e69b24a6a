using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The tip shown once the content is placed: its own text (how to move it) outside, and inside a viewpoint the
/// name of the place the visitor stands in and the way out, since moving it does nothing there.
/// </summary>
public class ViewpointTip : Component
{
    public Label? label;

    /// <summary>The text inside a viewpoint; {0} is the viewpoint's title.</summary>
    public string insideFormat = "{0} · “Leave” steps out";

    private string _outside = "";
    private Transform? _shown;
    private Handler3DTouchBase? _handler;

    protected override void OnCreated()
    {
        if (label != null) _outside = label.Text;
    }

    protected override void OnFrame()
    {
        if (label == null) return;
        _handler ??= World.FindFirst<Handler3DTouchBase>();
        var at = _handler != null && _handler.navigating ? _handler.currentViewpoint : null;
        if (at == _shown) return;
        _shown = at;
        label.Text = at == null ? _outside : string.Format(System.Globalization.CultureInfo.InvariantCulture, insideFormat, ViewpointTitle.Of(at));
    }
}
