using System.Text;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Automation;

/// <summary>
/// What the screen says, as lines a test can read: every shown interface node in drawing order
/// (the back interface, the world's labels, the interface on top), one line each,
/// <c>node NAME text="…" interactable=true|false</c>, then <c>dump end menu:STATE</c>.
/// </summary>
public static class InterfaceDump
{
    // The renderer draws nothing fainter than this.
    private const float MinAlpha = 0.003f;

    public static IReadOnlyList<string> Lines(Scene scene, StateMenu menu)
    {
        var lines = new List<string>(256);
        for (var i = 0; i < scene.BackCanvas.Children.Count; i++) AddRect(scene.BackCanvas.Children[i], 1f, lines);
        AddWorldLabels(scene.World, lines);
        for (var i = 0; i < scene.Canvas.Children.Count; i++) AddRect(scene.Canvas.Children[i], 1f, lines);
        lines.Add("dump end menu:" + menu);
        return lines;
    }

    /// <summary>Whether the node and all its parents are active and not fully transparent: what the dump lists.</summary>
    public static bool IsShown(Node node)
    {
        var alpha = 1f;
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (!n.ActiveSelf) return false;
            if (n is RectNode r) alpha *= r.Alpha;
        }
        return alpha > MinAlpha;
    }

    /// <summary>The dump line of one node.</summary>
    public static string Line(Node node)
    {
        var sb = new StringBuilder("node ").Append(node.Name);
        var text = node switch
        {
            TextFieldNode field => field.DisplayText,
            TextNode label => label.Text,
            WorldTextNode label => label.Text,
            _ => null,
        };
        if (text != null) sb.Append(" text=\"").Append(Escape(text)).Append('"');
        sb.Append(" interactable=").Append(node.RaycastTarget && node.Interactable ? "true" : "false");
        return sb.ToString();
    }

    /// <summary>Quotes, backslashes and line breaks escaped, so every node stays on one line.</summary>
    public static string Escape(string text) =>
        text.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\r", "\\r").Replace("\n", "\\n");

    private static void AddRect(Node node, float parentAlpha, List<string> lines)
    {
        if (!node.ActiveSelf) return;
        var alpha = parentAlpha * (node is RectNode r ? r.Alpha : 1f);
        if (alpha <= MinAlpha) return;
        lines.Add(Line(node));
        for (var i = 0; i < node.Children.Count; i++) AddRect(node.Children[i], alpha, lines);
    }

    private static void AddWorldLabels(Node node, List<string> lines)
    {
        if (!node.ActiveSelf) return;
        if (node is WorldTextNode { Text.Length: > 0 }) lines.Add(Line(node));
        for (var i = 0; i < node.Children.Count; i++) AddWorldLabels(node.Children[i], lines);
    }

    /// <summary>What the board holds, with the visit, wallet and menu, so a script can tell that two runs show the same game.</summary>
    public static string BoardDigest(VellowmereGame game)
    {
        var board = game.Game;
        var sb = new StringBuilder();
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 5; x++)
            {
                var f = board.FruitAt(x, y);
                sb.Append(f == null ? "-" : $"{(int)f.typeFruit:x}{(int)f.stateFruit}{f.rank}{f.healthTrash}");
            }
        sb.Append('|').Append(board.CurrentAnimalId);
        foreach (var q in board.fruitQuotas) sb.Append('|').Append(q.IsShown ? $"{q.typeFruit}:{q.value}/{q.valueMax}" : "off");
        sb.Append("|gold:").Append(game.Global.Gold).Append("|diamonds:").Append(game.Global.Diamonds).Append("|menu:").Append(game.Ui.StateMenu);
        return sb.ToString();
    }
}
