/*
 * Builds and refreshes the monthly reward track: a header with the points and a scrolling column
 * of day rows, each holding two claim buttons. Open runs Build, which creates the nodes once, then
 * Refresh, which turns the points into a fraction per row and hands it to
 * RewardRow.UpdateProgress, and that passes the resulting state to both RewardButton.Apply calls.
 * Claims travel the other way, from a tap through RewardButton.Claim to ManagerRewards. Day
 * indices start at 0 here, while the dates on the labels start at 1.
 */
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;

namespace Vellowmere.Game.Ui;

/// <summary>One reward of a day: its picture, its quantity and the control that claims it.</summary>
public sealed class RewardButton
{
    private static readonly Rgba PlateReady = Rgba.FromHex("#9CCC65");
    private static readonly Rgba PlateIdle = Rgba.FromHex("#EFE3CF");

    /// <summary>
    /// x is the offset of the button's right edge from the row's right edge, so it is negative to
    /// move the button inwards.
    /// </summary>
    public RewardButton(RectNode parent, string name, int day, bool isSecond, Reward reward, float x)
    {
        this.day = day;
        this.isSecond = isSecond;
        this.reward = reward;
        Button = parent.Add(new ButtonNode(name) { Color = PlateIdle, CornerRadius = 30f });
        Button.Place(new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(150f, 130f), new Vector2(1f, 0.5f));
        // Stretched over the whole button, the plate hides the idle colour while active; switching
        // it off is what makes the button look idle.
        Plate = Button.Add(new ImageNode(name + "_plate") { Color = PlateReady, CornerRadius = 30f });
        Plate.Stretch();
        Icon = Button.Add(new ImageNode(name + "_icon", reward.sprite));
        Icon.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(96f, 96f));
        Quantity = Button.Add(new TextNode(name + "_qty", reward.quantity.ToString("n0", CultureInfo.CurrentCulture))
        {
            FontSize = 34f, OutlineColor = new Rgba(0.25f, 0.15f, 0.05f, 0.9f),
        });
        Quantity.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(150f, 44f), new Vector2(0.5f, 0f));
        // A single item is told by its picture alone, so the number is hidden for exactly 1 and
        // shown for anything else.
        Quantity.SetActive(reward.quantity != 1);
        Check = Button.Add(new ImageNode(name + "_check", "check"));
        Check.Place(new Vector2(1f, 1f), new Vector2(10f, 10f), new Vector2(56f, 56f), new Vector2(1f, 1f));
        Check.SetActive(false);
        Button.Clicked += Claim;
    }

    public readonly int day;
    public readonly bool isSecond;
    public readonly Reward reward;

    public ButtonNode Button { get; }

    /// <summary>The green plate that says the reward can be taken.</summary>
    public ImageNode Plate { get; }

    public ImageNode Icon { get; }

    public TextNode Quantity { get; }

    public ImageNode Check { get; }

    /// <summary>Claims the reward; the button is disabled and keeps its picture.</summary>
    public void Claim()
    {
        // Eligibility is asked again at the tap, because the button's look dates from the last
        // Apply and may be out of step with the manager by now.
        var rewards = ManagerRewards.Instance;
        if (rewards == null || !rewards.CanClaim(day, isSecond)) return;
        rewards.Claim(day, isSecond);
        // Blocks a second tap at once. The plate, the tick and the fading are not touched here;
        // they follow when Apply next runs.
        Button.Interactable = false;
    }

    /// <summary>Past days take taps while unclaimed with their points met; today and later days are closed.</summary>
    public void Apply(bool isOpenDay, bool isFull, bool isClaimed)
    {
        // The button takes taps under the same condition that shows the green plate, so the two
        // must be changed together.
        Button.Interactable = isOpenDay && isFull && !isClaimed;
        Plate.SetActive(isOpenDay && isFull && !isClaimed);
        // Two separate dimmings: the picture fades to 45% while the day is not open, and the whole
        // button fades to 70% once claimed.
        Icon.Color = isOpenDay ? Rgba.White : new Rgba(1f, 1f, 1f, 0.45f);
        Button.Alpha = isClaimed ? 0.7f : 1f;
        Check.SetActive(isClaimed);
    }
}

/// <summary>One day of the track: its date, its progress bar with the points it needs, and two rewards.</summary>
public sealed class RewardRow
{
    public const float HEIGHT = 150f;
    /// <summary>
    /// The row height plus a gap of 12; it also sets the content height and the scroll position in
    /// RewardTrackView.
    /// </summary>
    public const float PITCH = 162f;

    private static readonly Rgba TextBrown = Rgba.FromHex("#4E342E");

    public RewardRow(RectNode parent, int index, RewardPair pair)
    {
        Index = index;
        var name = "reward_row_" + index.ToString(CultureInfo.InvariantCulture);
        Root = parent.Add(new ImageNode(name) { Color = new Rgba(1f, 1f, 1f, 0.65f), CornerRadius = 34f });
        // The anchors span the parent's top edge, so the width in SizeDelta is relative: the
        // parent's width less 16.
        Root.AnchorMin = new Vector2(0f, 1f);
        Root.AnchorMax = new Vector2(1f, 1f);
        Root.Pivot = new Vector2(0.5f, 1f);
        Root.SizeDelta = new Vector2(-16f, HEIGHT);
        // Row 0 starts at -8 and ends at -158, and row 1 starts at -170, which leaves the gap of
        // 12.
        Root.AnchoredPosition = new Vector2(0f, -8f - PITCH * index);
        Label = Root.Add(new TextNode(name + "_label", string.Empty) { FontSize = 40f, Color = TextBrown, Align = TextAlign.Left });
        Label.Place(new Vector2(0f, 0.5f), new Vector2(28f, 24f), new Vector2(200f, 56f), new Vector2(0f, 0.5f));
        Points = Root.Add(new TextNode(name + "_points", string.Empty) { FontSize = 32f, Color = Rgba.FromHex("#6D4C41"), Align = TextAlign.Left, Bold = false });
        Points.Place(new Vector2(0f, 0.5f), new Vector2(28f, -30f), new Vector2(220f, 44f), new Vector2(0f, 0.5f));
        Bar = Root.Add(new ImageNode(name + "_bar") { Color = Rgba.FromHex("#D7CCC8"), CornerRadius = 18f });
        Bar.Place(new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(300f, 36f), new Vector2(0f, 0.5f));
        Fill = Bar.Add(new ImageNode(name + "_fill") { Color = Rgba.FromHex("#FFA726"), CornerRadius = 18f, Fill = FillMethod.Horizontal, FillAmount = 0f });
        Fill.Stretch();
        // Both buttons are 150 wide and measured from the right edge: the second covers -170 to
        // -20 and the first -336 to -186, 16 apart.
        First = new RewardButton(Root, name + "_first", index, false, pair.first, -186f);
        Second = new RewardButton(Root, name + "_second", index, true, pair.second, -20f);
    }

    public int Index { get; }
    public ImageNode Root { get; }
    public TextNode Label { get; }
    public TextNode Points { get; }
    public ImageNode Bar { get; }
    public ImageNode Fill { get; }
    public RewardButton First { get; }
    public RewardButton Second { get; }

    /// <summary>The date of the day, "{month} {day}", once when the rows are built.</summary>
    public void Init(DateTime month)
    {
        // Only the month name comes from the date; the day number is Index + 1, so row 0 reads as
        // the 1st.
        var monthName = month.ToString("MMM", CultureInfo.CurrentCulture);
        Label.Text = string.Format(CultureInfo.CurrentCulture, "{0} {1}", monthName, Index + 1);
    }

    /// <summary>Shows the bar and the rewards' state for the points and today's date.</summary>
    public void UpdateProgress(float fraction, int points, int today, ManagerRewards rewards)
    {
        // This is the total the day requires, as passed by Refresh, not what the player has
        // collected.
        Points.Text = points.ToString("n0", CultureInfo.CurrentCulture);
        Fill.FillAmount = Math.Clamp(fraction, 0f, 1f);
        // With today at 5, indices 0 to 4 are open, which are the rows labelled 1 to 5. Rows that
        // are not open hide their bar but keep the required points.
        var isOpenDay = Index < today;
        var isFull = fraction >= 1f;
        Bar.SetActive(isOpenDay);
        First.Apply(isOpenDay, isFull, rewards.IsClaimed(Index, false));
        Second.Apply(isOpenDay, isFull, rewards.IsClaimed(Index, true));
    }
}

/// <summary>
/// The reward track's panel: the month's fruit pops and 28 day rows in a scroll view, filled into
/// the menu's "panel_Rewards".
/// </summary>
public sealed class RewardTrackView : IRewardTrackView
{
    private readonly ManagerRewards rewards;
    private readonly MenuPanel? panel;
    /// <summary>
    /// Empty until Build has run, which doubles as the "not built yet" mark; Refresh then simply
    /// has no rows to loop over.
    /// </summary>
    private RewardRow[] rows = Array.Empty<RewardRow>();

    public RewardTrackView(ManagerRewards rewards, MenuPanel? panel)
    {
        this.rewards = rewards;
        this.panel = panel;
        rewards.View = this;
    }

    public TextNode? PointsText { get; private set; }

    public ScrollViewNode? Scroll { get; private set; }

    public IReadOnlyList<RewardRow> Rows => rows;

    public void Build()
    {
        // Without a panel nothing is created and Scroll and PointsText stay null, which Open and
        // Refresh check for. Existing rows stop a second build, so the month on the labels stays
        // that of the first one.
        if (panel == null || rows.Length > 0) return;
        var content = panel.Content;
        var header = content.Add(new ImageNode("rewards_header") { Color = Rgba.FromHex("#FFE0B2"), CornerRadius = 36f });
        header.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900f, 100f), new Vector2(0.5f, 1f));
        var caption = header.Add(new TextNode("rewards_caption", "Fruit popped this month") { FontSize = 36f, Color = Rgba.FromHex("#6D4C41"), Align = TextAlign.Left, Bold = false });
        caption.Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(520f, 60f), new Vector2(0f, 0.5f));
        PointsText = header.Add(new TextNode("rewards_points", "0") { FontSize = 52f, Color = Rgba.FromHex("#E65100"), Align = TextAlign.Right });
        PointsText.Place(new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(320f, 70f), new Vector2(1f, 0.5f));

        Scroll = content.Add(new ScrollViewNode("rewards_scroll") { ClipsContent = true });
        Scroll.AnchorMin = Vector2.Zero;
        Scroll.AnchorMax = Vector2.One;
        Scroll.Pivot = new Vector2(0.5f, 0f);
        // From just under the header down to the panel's own bottom edge, never past it.
        Scroll.SizeDelta = new Vector2(0f, -120f);
        Scroll.AnchoredPosition = Vector2.Zero;
        // For 28 days this is 162 * 28 + 16 = 4552; the last row ends at 4532, so 20 stay free
        // below it.
        Scroll.ContentHeight = RewardRow.PITCH * ManagerRewards.DAYS + 16f;
        var now = (ManagerGlobal.Instance?.Time ?? ManagerGlobal.DefaultTime).GetLocalNow().DateTime;
        rows = new RewardRow[ManagerRewards.DAYS];
        for (var i = 0; i < rows.Length; i++)
        {
            // RewardPairs must hold at least DAYS entries, in day order, since the row index is
            // also the day passed to CanClaim and Claim.
            rows[i] = new RewardRow(Scroll.Content, i, rewards.RewardPairs[i]);
            rows[i].Init(now);
        }
    }

    public void Open()
    {
        // Build comes first because Refresh fills the rows it creates; on later openings it
        // returns at once.
        Build();
        Refresh();
        // Start at the first reward waiting to be claimed, else at today.
        if (Scroll == null) return;
        // Turns today's number into a row index within the track: 31 is capped to 28 and gives 27,
        // and 0 is raised to row 0.
        var focus = Math.Max(0, Math.Min(ManagerRewards.Today, ManagerRewards.DAYS) - 1);
        for (var i = 0; i < rows.Length; i++)
        {
            // The search runs from the first day, so the oldest reward still to be claimed wins
            // over today.
            if (!rewards.CanClaim(i, false) && !rewards.CanClaim(i, true)) continue;
            focus = i;
            break;
        }
        // Scrolls to one row above the focus so that its neighbour stays in view: focus 5 gives 4
        // * 162 = 648, while focus 0 would give -162 and is held at 0.
        Scroll.ScrollOffset = Math.Max(0f, (focus - 1) * RewardRow.PITCH);
    }

    public void Close() { }

    /// <summary>The points and every row's bar and rewards, from the fruit pops and today's date.</summary>
    public void Refresh()
    {
        var points = ManagerGlobal.Instance?.FruitPops ?? 0;
        if (PointsText != null) PointsText.Text = points.ToString("n0", CultureInfo.CurrentCulture);
        var today = ManagerRewards.Today;
        // Only the first row whose total is not reached shows a part-filled bar. Later rows get 0,
        // since their own starting quota lies ahead of the points and the formula would go
        // negative.
        var partialGiven = false;
        for (var i = 0; i < rows.Length; i++)
        {
            // A day runs from its own quota to the next day's, so DayQuota is also asked for index
            // DAYS on the last row.
            var low = ManagerRewards.DayQuota(i);
            var high = ManagerRewards.DayQuota(i + 1);
            float fraction;
            if (points >= high) fraction = 1f;
            else if (!partialGiven)
            {
                // If a day ran from 100 to 300, 150 points would give 50 / 200 = 0.25. The cast
                // keeps the division from dropping the fraction.
                fraction = (points - low) / (float)(high - low);
                partialGiven = true;
            }
            else fraction = 0f;
            rows[i].UpdateProgress(fraction, high, today, rewards);
        }
    }
}
