/*
 * Brings headless games to a screen and fails if two readable texts overlap there.
 * AssertNoOverlaps gathers the texts through ReadableTexts, estimates where their letters go with
 * LetterBox and compares the boxes in pairs. The boxes come from character counts, not from font
 * metrics, so they are approximate. The screen tests run the host for some frames or seconds after
 * a change, so that positions are settled when they are measured. Two tests compare whole
 * rectangles through CanvasBox instead, and the last one shows that the check can fail.
 */
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Ui;

/// <summary>
/// No two texts a player can read sit on top of each other, on the board, out of moves, at the
/// streak exchange and in every menu. A text's box is where its letters go: the width its
/// characters need (at most its rectangle's), placed by its alignment, and the height of the
/// lines they wrap to, centred.
/// </summary>
public class LayoutCheckTests
{
    /// <summary>
    /// The shared area must be more than this both wide and high to count, so a strip 300 units
    /// wide but only 1 high passes.
    /// </summary>
    private const float Slack = 2f;

    private static HeadlessHost NewGame() => BoardFixture.NewWellOnHost(8, 12_345, 678);

    /// <summary>Where the letters of a text go, in canvas units (min, max).</summary>
    internal static (Vector2 Min, Vector2 Max) LetterBox(TextNode text)
    {
        var (min, size) = text.LocalRect;
        var plain = text.VisibleText;
        var chars = 0;
        // Halves of surrogate pairs count as nothing, so a character outside the basic plane adds
        // no width here.
        for (var i = 0; i < plain.Length; i++) chars += char.IsSurrogate(plain[i]) ? 0 : 1;
        // Sprite tags draw as one square glyph each.
        chars += CountTags(text.Text) * 2;
        // A letter is taken as 0.55 of the font size wide, which makes a sprite, counted as two
        // letters, 1.1 font sizes wide. Seventeen letters at size 40 need 17 * 40 * 0.55 = 374
        // units.
        var needed = chars * text.FontSize * 0.55f;
        // A need of 700 units in a rectangle 300 wide gives 2.33, so 3 lines. The inner Max avoids
        // a division by zero on a rectangle without width, the outer one keeps at least one line.
        var lines = Math.Max(1, (int)MathF.Ceiling(needed / Math.Max(1f, size.X)));
        var width = MathF.Min(needed, size.X);
        // Three lines at size 40 ask for 138 units, but a rectangle 60 high caps them at 60, so
        // letters running out of their rectangle are not measured.
        var height = MathF.Min(size.Y, lines * text.FontSize * 1.15f);
        var x0 = text.Align switch
        {
            TextAlign.Left => min.X,
            TextAlign.Right => min.X + size.X - width,
            _ => min.X + (size.X - width) * 0.5f,
        };
        var y0 = min.Y + (size.Y - height) * 0.5f;
        var m = text.LocalToCanvas;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x0 + width, y0 + height), m);
        // The corners are sorted again because a transform that flips an axis swaps them, and the
        // overlap sums rely on Min lying below Max.
        var box = (Min: Vector2.Min(a, b), Max: Vector2.Max(a, b));
        // A scrolling list shows its letters only inside its view.
        for (var n = text.Parent; n != null; n = n.Parent)
        {
            if (n is not ScrollViewNode { ClipsContent: true } view) continue;
            var (vmin, vsize) = view.LocalRect;
            var c0 = Vector2.Transform(vmin, view.LocalToCanvas);
            var c1 = Vector2.Transform(vmin + vsize, view.LocalToCanvas);
            // Cuts the box down to the view; nested views cut it further in turn. For a text
            // scrolled wholly out of view Max ends up below Min, which gives Overlaps a negative
            // extent and so no hit.
            box = (Vector2.Max(box.Min, Vector2.Min(c0, c1)), Vector2.Min(box.Max, Vector2.Max(c0, c1)));
        }
        return box;
    }

    private static int CountTags(string s)
    {
        var n = 0;
        // The search resumes one character after the last hit and ends when IndexOf returns -1.
        for (var i = s.IndexOf("<sprite", StringComparison.Ordinal); i >= 0; i = s.IndexOf("<sprite", i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Climbs to the root, because an ancestor that is inactive, fully transparent or scaled to
    /// zero hides the text as surely as its own settings do.
    /// </summary>
    private static bool IsVisible(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (!n.ActiveSelf) return false;
            if (n is RectNode r && (r.Alpha <= 0f || r.LocalScale.X == 0f || r.LocalScale.Y == 0f)) return false;
        }
        return true;
    }

    /// <summary>Every readable text over the blocker (everything on a screen without one), in drawing order.</summary>
    private static List<TextNode> ReadableTexts(HeadlessHost host)
    {
        var canvas = host.Loop.Scene.Canvas;
        var blocker = host.Find("popup_blocker")!;
        // The sibling index is used as an index into the canvas's children, so the blocker has to
        // be a direct child of the canvas. Texts below an active blocker are left out.
        var from = blocker.ActiveSelf ? blocker.GetSiblingIndex() + 1 : 0;
        var texts = new List<TextNode>();
        for (var i = from; i < canvas.Children.Count; i++) Collect(canvas.Children[i], texts);
        return texts;
    }

    /// <summary>
    /// An inactive node ends the walk for its whole branch. The children of a blank or transparent
    /// text are still visited and judged for themselves.
    /// </summary>
    private static void Collect(Node node, List<TextNode> into)
    {
        if (!node.ActiveSelf) return;
        if (node is TextNode t && IsVisible(t) && t.VisibleText.Trim().Length > 0) into.Add(t);
        for (var i = 0; i < node.Children.Count; i++) Collect(node.Children[i], into);
    }

    /// <summary>The pairs of readable texts whose letters overlap, as "a / b".</summary>
    internal static List<string> Overlaps(HeadlessHost host)
    {
        var texts = ReadableTexts(host);
        var found = new List<string>();
        for (var i = 0; i < texts.Count; i++)
        {
            var a = LetterBox(texts[i]);
            // Starting after i reports a pair once and keeps a text from being compared with
            // itself.
            for (var j = i + 1; j < texts.Count; j++)
            {
                var b = LetterBox(texts[j]);
                var w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
                var h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
                if (w > Slack && h > Slack) found.Add($"{texts[i].Name} \"{texts[i].VisibleText}\" / {texts[j].Name} \"{texts[j].VisibleText}\"");
            }
        }
        return found;
    }

    private static void AssertNoOverlaps(HeadlessHost host)
    {
        var found = Overlaps(host);
        Assert.True(found.Count == 0, "texts over each other: " + string.Join("; ", found));
    }

    /// <summary>
    /// Walks the enum by value, so a state added between Decorating and Options is tested without a
    /// change here. OutOfMoves is left out because its own test reaches it through the board's
    /// GameOver.
    /// </summary>
    public static TheoryData<StateMenu> Menus()
    {
        var data = new TheoryData<StateMenu>();
        for (var s = StateMenu.Decorating; s <= StateMenu.Options; s++)
            if (s != StateMenu.OutOfMoves) data.Add(s);
        return data;
    }

    [Fact]
    public void The_board_with_gains_waiting_has_no_text_over_another()
    {
        var host = NewGame();
        host.Game.GoldCounter.UpdateBuffer(16);
        host.Game.DiamondCounter.UpdateBuffer(3);
        host.Board.ToggleHintCascading(true);
        host.RunFrames(2);
        AssertNoOverlaps(host);
    }

    /// <summary>
    /// The banner and the quota bar are switched by hand, so the layout is measured without having
    /// to play into a frenzy.
    /// </summary>
    [Fact]
    public void The_frenzy_banner_keeps_clear_of_the_animal_lines()
    {
        var host = NewGame();
        host.Board.Layout.FrenzyBanner.SetActive(true);
        host.Board.Layout.QuotaBar.SetActive(false);
        host.RunFrames(1);
        AssertNoOverlaps(host);
    }

    /// <summary>
    /// The popup is measured twice, as it first appears and again after a click on its panel, with
    /// time for movement to end before both checks.
    /// </summary>
    [Fact]
    public void Out_of_moves_folded_and_opened_has_no_text_over_another()
    {
        var host = NewGame();
        host.Game.Global.UpdateAllfruits(2, false);
        BoardFixture.Set(host, BoardFixture.Checker());
        host.Board.GameOver();
        host.RunSeconds(0.6f);
        Assert.Equal(StateMenu.OutOfMoves, host.Game.Ui.StateMenu);
        AssertNoOverlaps(host);

        host.Click("oom_panel");
        host.RunSeconds(0.6f);
        AssertNoOverlaps(host);
    }

    [Fact]
    public void The_streak_exchange_has_no_text_over_another()
    {
        var host = NewGame();
        host.Game.Global.Update_WinStreakPoints(900, false);
        host.Game.Global.WinStreakExchange.Open_WinStreak(true);
        host.RunSeconds(0.6f);
        Assert.Equal(StateMenu.WinStreak, host.Game.Ui.StateMenu);
        AssertNoOverlaps(host);
    }

    [Theory]
    [MemberData(nameof(Menus))]
    public void Every_menu_has_no_text_over_another(StateMenu state)
    {
        var host = NewGame();
        host.Game.Ui.IsGiftLeft = () => true;
        // These states belong over the decor shop, so it is entered first.
        if (state is StateMenu.DecoratingPlacing or StateMenu.DecoratingInspecting or StateMenu.DecoratingViewing)
            host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        // Got is opened through an announcement, so that the panel is measured with a real message
        // in it.
        if (state == StateMenu.Got) host.Game.Announcements.OpenGot_AnimalQueueMaxIncreased(9);
        else host.Game.Ui.Set_StateMenu(state);
        host.RunSeconds(0.6f);
        Assert.Equal(state, host.Game.Ui.StateMenu);
        AssertNoOverlaps(host);
    }

    /// <summary>A node's rectangle on the canvas (min, max).</summary>
    private static (Vector2 Min, Vector2 Max) CanvasBox(RectNode node)
    {
        var (min, size) = node.LocalRect;
        var a = Vector2.Transform(min, node.LocalToCanvas);
        var b = Vector2.Transform(min + size, node.LocalToCanvas);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Turns on the button and four quota slots by hand to get the most crowded case. No slack is
    /// given here, but edges that just touch have an extent of 0 and pass.
    /// </summary>
    [Fact]
    public void The_quest_button_keeps_clear_of_a_full_quota_bar()
    {
        var host = NewGame();
        var quest = (RectNode)host.Find("btn_quest")!;
        quest.SetActive(true);
        for (var q = 0; q < 4; q++) host.Find("quota_" + q)!.SetActive(true);
        host.RunFrames(1);
        var button = CanvasBox(quest);
        for (var q = 0; q < 4; q++)
        {
            var slot = CanvasBox((RectNode)host.Find("quota_" + q)!);
            var w = MathF.Min(button.Max.X, slot.Max.X) - MathF.Max(button.Min.X, slot.Min.X);
            var h = MathF.Min(button.Max.Y, slot.Max.Y) - MathF.Max(button.Min.Y, slot.Min.Y);
            Assert.False(w > 0f && h > 0f, $"btn_quest {button} lies over quota_{q} {slot}");
        }
    }

    /// <summary>How far the lower node's top stands under the upper node's bottom, in canvas units.</summary>
    private static float GapUnder(HeadlessHost host, string upper, string lower) =>
        CanvasBox((RectNode)host.Find(upper)!).Min.Y - CanvasBox((RectNode)host.Find(lower)!).Max.Y;

    /// <summary>
    /// Y grows upwards, so a gap is the upper node's Min.Y less the lower node's Max.Y and turns
    /// negative when they overlap. The gap between the two fields is measured first and then serves
    /// as the yardstick, compared to one decimal.
    /// </summary>
    [Fact]
    public void The_account_buttons_stand_as_far_under_their_field_as_the_fields_stand_apart_and_the_panel_ends_under_them()
    {
        var host = NewGame();
        host.Game.Ui.Set_StateMenu(StateMenu.Social);
        host.RunSeconds(0.6f);
        var fieldGap = GapUnder(host, "social_email", "social_password");
        Assert.True(fieldGap >= 20f, $"the fields are {fieldGap} apart");
        Assert.Equal(fieldGap, GapUnder(host, "social_password", "social_signup"), 1);
        Assert.Equal(fieldGap, GapUnder(host, "social_password", "social_login"), 1);
        // Signed out the panel ends under the buttons, its top where the other main menus have theirs.
        var panel = (RectNode)host.Find("panel_Social")!;
        var shop = (RectNode)host.Find("panel_Shop")!;
        var under = CanvasBox((RectNode)host.Find("social_signup")!).Min.Y - CanvasBox(panel).Min.Y;
        Assert.InRange(under, 32f, 100f);
        Assert.Equal(CanvasBox(shop).Max.Y, CanvasBox(panel).Max.Y, 1);

        // Signing in swaps the contents: the panel must now be as tall as the shop's, and the
        // buttons below the name must keep the gap measured while signed out.
        var account = host.Game.Account!;
        account.ShowSignedIn("abc", "Wren");
        account.ShowFriendsContent();
        host.RunFrames(1);
        Assert.Equal(shop.SizeDelta.Y, panel.SizeDelta.Y);
        Assert.Equal(fieldGap, GapUnder(host, "social_name", "social_logout"), 1);
        Assert.Equal(fieldGap, GapUnder(host, "social_name", "social_delete_account"), 1);
        Assert.True(GapUnder(host, "social_logout", "social_content") >= fieldGap);
    }

    /// <summary>
    /// Guards against a check that passes because it finds nothing. Both probes are one line, 46
    /// units high, and their centres are 20 apart, which leaves 26 units of shared height, well
    /// over the slack.
    /// </summary>
    [Fact]
    public void The_check_finds_two_texts_laid_over_each_other()
    {
        var host = NewGame();
        var hud = host.Game.Menus.Hud;
        hud.Add(new TextNode("probe_a", "Overlapping words") { FontSize = 40f }).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 60f));
        hud.Add(new TextNode("probe_b", "More words here") { FontSize = 40f }).Place(new Vector2(0.5f, 0.5f), new Vector2(30f, 20f), new Vector2(500f, 60f));
        Assert.Contains(Overlaps(host), o => o.Contains("probe_a") && o.Contains("probe_b"));
    }
}
