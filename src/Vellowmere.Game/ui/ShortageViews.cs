/*
 * Fills the three shortage popups and switches the mascot's line. Build hands each popup to Fill,
 * which adds a picture, a text and an OK button, and then subscribes to the ManagerUI's Changed
 * event. Build is meant to run once per menu layout, since each call adds the nodes and another
 * subscription.
 */
using System.Numerics;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>
/// What the three shortage popups say: which currency is missing and how to come by more,
/// with an OK button that goes back, and a line for the mascot.
/// </summary>
public static class ShortageViews
{
    public const string TEXT_GOLD = "You need more <sprite name=\"gold\"> gold for that. Feed animals and the frenzy pays out more!";
    public const string TEXT_DIAMONDS = "You need more <sprite name=\"diamond\"> diamonds for that. Win streaks and rewards bring diamonds.";
    public const string TEXT_FLUTES = "You have no flute of this kind. Flutes come from win streaks, rewards and the shop.";
    public const string MASCOT_LINE = "Oh no!";
    public const string MASCOT_GREETING = "Hi there!";

    public static void Build(MenuLayout menus, ManagerUI ui)
    {
        Fill(menus.Panel(StateMenu.NotEnoughGold), "gold", TEXT_GOLD, ui);
        Fill(menus.Panel(StateMenu.NotEnoughDiamonds), "diamond", TEXT_DIAMONDS, ui);
        Fill(menus.Panel(StateMenu.NotEnoughFlutes), "flute1", TEXT_FLUTES, ui);
        // Runs on each menu change, so leaving a shortage popup for any other state brings the
        // greeting back by itself.
        ui.Changed += (_, after) =>
        {
            menus.MascotText.Text = after is StateMenu.NotEnoughGold or StateMenu.NotEnoughDiamonds or StateMenu.NotEnoughFlutes
                ? MASCOT_LINE
                : MASCOT_GREETING;
        };
    }

    private static void Fill(MenuPanel? panel, string icon, string text, ManagerUI ui)
    {
        // A layout without this popup is skipped; the other popups are still filled.
        if (panel == null) return;
        // Node names take the panel's own name as prefix, which tells apart the same parts of
        // different popups.
        var name = panel.Root.Name;
        panel.Content.Add(new ImageNode(name + "_icon", icon)).Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(110f, 110f), new Vector2(0.5f, 1f));
        var line = panel.Content.Add(new TextNode(name + "_text", text) { FontSize = 40f, Color = Rgba.FromHex("#5D4037") });
        line.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(720f, 130f));
        var ok = panel.Content.Add(new ButtonNode(name + "_ok") { Color = Rgba.FromHex("#8BC34A"), CornerRadius = 40f });
        ok.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(360f, 100f), new Vector2(0.5f, 0f));
        ok.Add(new TextNode(name + "_ok_text", "OK") { FontSize = 48f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        // Asks for the previous state instead of naming one, so the popup returns to wherever it
        // was opened from.
        ok.Clicked += () => ui.Set_StateMenu(StateMenu.Previous);
    }
}
