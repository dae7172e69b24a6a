using System.Globalization;
using System.Text;

namespace Vitrine.Engine.UI;

/// <summary>
/// A plain-text listing of what the interface shows, one line per draw item in draw order: object path, kind,
/// screen rectangle, alpha, and the text of labels. Replays and tests compare dumps to see what a tap changed.
/// </summary>
public static class InterfaceDump
{
    public static string Describe(World world)
    {
        var system = UISystem.Of(world) ?? throw new InvalidOperationException("the interface module is not installed");
        var items = new List<UIDrawItem>();
        system.CollectDrawItems(items);
        var sb = new StringBuilder();
        foreach (var item in items) sb.AppendLine(Line(item));
        return sb.ToString();
    }

    public static string Line(in UIDrawItem item)
    {
        var r = item.ScreenBounds;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(item.Source.SceneObject.Path).Append(' ').Append(item.Kind);
        if (item.WorldSpace) sb.Append(" (world)");
        else sb.Append(string.Format(inv, " [{0:0.#},{1:0.#} {2:0.#}x{3:0.#}]", r.X, r.Y, r.Width, r.Height));
        sb.Append(string.Format(inv, " alpha {0:0.00}", item.Color.A));
        if (item.Text != null) sb.Append(" \"").Append(item.Text).Append('"');
        return sb.ToString();
    }
}
