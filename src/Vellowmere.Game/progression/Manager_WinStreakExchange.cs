using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Progression;

/// <summary>
/// The win-streak popup: a lost streak's points are spent on diamonds and flutes before they
/// are lost, optionally doubled once by a rewarded advert. The popup lives in the menu's
/// "panel_WinStreak" when that panel exists, and over the whole screen otherwise.
/// </summary>
public sealed class Manager_WinStreakExchange
{
    public const string PANEL_NAME = "panel_WinStreak";
    public const string TEXT_AD_UNAVAILABLE = "Video Ad Unavailable";

    private readonly ManagerGlobal global;
    private readonly Data_WinStreakExchange[] datas =
    {
        new(1, 2, 0.03f, TypeReward.Diamonds),
        new(4, 1, 0.15f, TypeReward.Flute1),
        new(6, 1, 0.20f, TypeReward.Flute2),
        new(9, 1, 0.34f, TypeReward.Flute3),
    };
    private readonly Item_WinStreakExchange[] items;
    private readonly WinStreakExchangeView view;
    private int points;
    private bool isDoubled;
    private bool isOpen;
    private MenuPanel? menuPanel;
    private RectNode? panelContent;

    public Manager_WinStreakExchange(ManagerGlobal global)
    {
        Instance = this;
        this.global = global;
        view = new WinStreakExchangeView(datas.Length);
        items = new Item_WinStreakExchange[datas.Length];
        for (var i = 0; i < datas.Length; i++) items[i] = new Item_WinStreakExchange(this, view.Rows[i], datas[i]);
        view.ShareButton.Clicked += global.ClipboardWinStreak;
        view.DoubleButton.Clicked += RequestDoubling;
        view.DoneButton.Clicked += DoneAllocating;
    }

    public static Manager_WinStreakExchange? Instance { get; private set; }

    /// <summary>Points still unallocated.</summary>
    public int Points => points;

    public bool IsDoubled => isDoubled;

    public bool IsOpen => isOpen;

    public IReadOnlyList<Item_WinStreakExchange> Items => items;

    public WinStreakExchangeView View => view;

    /// <summary>Whether a rewarded advert can be shown now; the advert controller answers once it exists.</summary>
    public Func<bool> IsRewardedAdAvailable { get; set; } = () => false;

    /// <summary>Shows the double-points advert; its payout calls <see cref="DoublePoints"/>.</summary>
    public Action? ShowRewardedAd_DoublePoints { get; set; }

    /// <summary>Opens the popup for the lost streak, or for the points left over when the game was closed.</summary>
    public void Open_WinStreak(bool isRecovered)
    {
        isOpen = true;
        Attach(toFront: true);
        view.Root.SetActive(true);
        ManagerUI.Instance?.Set_StateMenu(StateMenu.WinStreak);
        isDoubled = false;
        view.DoubleButton.Interactable = true;
        view.Notice.SetActive(false);
        for (var i = 0; i < items.Length; i++) items[i].Reset();
        var streak = isRecovered ? global.WinStreakPoints : global.WinStreak_Temp.Count;
        view.Title.Text = string.Format(CultureInfo.CurrentCulture, "{0} Win Streak!", streak);
        if (menuPanel != null) menuPanel.Title.Text = view.Title.Text;
        view.ShareButton.SetActive(!isRecovered);
        view.CentreDoubleButton(alone: isRecovered);
        Update_Points();
    }

    /// <summary>Recomputes what is left to spend, the sliders' ranges and the warning about unspent points.</summary>
    public void Update_Points()
    {
        var a = global.WinStreakPoints * (isDoubled ? 2 : 1);
        view.PointsText.Text = a == 1 ? "You have 1 point to spend" : string.Format(CultureInfo.CurrentCulture, "You have {0} points to spend", a);
        var spent = 0;
        for (var i = 0; i < items.Length; i++)
        {
            items[i].Set_PointsMax(a / datas[i].pointsReq);
            spent += items[i].PointsAllocated * datas[i].pointsReq;
        }
        points = a - spent;
        if (points > 0)
        {
            view.UnspentText.Text = points == 1 ? "you'll lose 1 unspent point" : string.Format(CultureInfo.CurrentCulture, "you'll lose {0} unspent points", points);
            view.SetDoneRed(true);
        }
        else
        {
            view.UnspentText.Text = string.Empty;
            view.SetDoneRed(false);
        }
    }

    /// <summary>The double-points button: the advert when one can be shown, else the popup says there is none.</summary>
    public void RequestDoubling()
    {
        if (isDoubled) return;
        if (!IsRewardedAdAvailable() || ShowRewardedAd_DoublePoints == null)
        {
            view.ShowNotice(TEXT_AD_UNAVAILABLE);
            return;
        }
        ShowRewardedAd_DoublePoints();
    }

    /// <summary>The double-points advert paid out; once per opening.</summary>
    public void DoublePoints()
    {
        if (isDoubled) return;
        isDoubled = true;
        view.DoubleButton.Interactable = false;
        Update_Points();
    }

    /// <summary>Credits what the rows give and presents it as a gift; points left unallocated are lost.</summary>
    public void DoneAllocating()
    {
        int diamonds = 0, flute1 = 0, flute2 = 0, flute3 = 0;
        for (var i = 0; i < items.Length; i++)
        {
            var q = items[i].QtyFinal;
            switch (items[i].Data.typeReward)
            {
                case TypeReward.Diamonds: diamonds += q; break;
                case TypeReward.Flute1: flute1 += q; break;
                case TypeReward.Flute2: flute2 += q; break;
                case TypeReward.Flute3: flute3 += q; break;
            }
        }
        var rewards = new List<Reward>(4);
        if (diamonds > 0)
        {
            global.Update_Diamonds(diamonds, true, true);
            rewards.Add(new Reward(diamonds, TypeReward.Diamonds));
        }
        CreditFlute(0, flute1, TypeReward.Flute1, rewards);
        CreditFlute(1, flute2, TypeReward.Flute2, rewards);
        CreditFlute(2, flute3, TypeReward.Flute3, rewards);
        var ui = ManagerUI.Instance;
        if (rewards.Count == 0)
        {
            ui?.Set_StateMenu(StateMenu.Decorating);
            ui?.RequestTutorialDecor();
        }
        else ManagerGift.Instance?.Init(rewards);
        global.Update_WinStreak_Temp();
        global.Update_WinStreakPoints(0, false);
        Update_Points();
        global.SaveJsonDataTriggered();
    }

    private void CreditFlute(int kind, int quantity, TypeReward type, List<Reward> rewards)
    {
        if (quantity <= 0) return;
        global.UpdateFlutes(kind, quantity, true, true);
        rewards.Add(new Reward(quantity, type));
    }

    /// <summary>Hides the popup; the menu calls this when it leaves the win-streak state.</summary>
    public void Close_Popup_WinStreak()
    {
        isOpen = false;
        view.Root.SetActive(false);
    }

    /// <summary>
    /// Every frame while open: moves into the menu panel once it exists, and, while there is no
    /// panel to report its closing, closes when the menu has gone back below the popup.
    /// </summary>
    internal void Update()
    {
        if (!isOpen) return;
        if (panelContent == null) Attach(toFront: false);
        if (menuPanel != null) return;
        var ui = ManagerUI.Instance;
        if (ui != null && ui.StateMenu != StateMenu.WinStreak && DepthOf(ui.StateMenu) <= 1) Close_Popup_WinStreak();
    }

    /// <summary>Whether the popup sits in the menu's panel rather than over the screen on its own.</summary>
    public bool IsInMenuPanel => panelContent != null && view.Root.Parent == panelContent;

    /// <summary>Puts the popup in the menu panel's content, or over the screen while there is no such panel.</summary>
    private void Attach(bool toFront)
    {
        var canvas = GameLoop.Current?.Scene.Canvas;
        if (canvas == null) return;
        FindPanel(canvas);
        var parent = panelContent ?? canvas;
        if (view.Root.Parent != parent)
        {
            view.Root.SetParent(parent);
            view.Root.Stretch();
            view.UseMenuPanel(panelContent != null);
        }
        if (toFront && panelContent == null) view.Root.SetAsLastSibling();
    }

    private void FindPanel(RectNode canvas)
    {
        if (panelContent != null) return;
        var panel = ManagerUI.Instance?.Panel(StateMenu.WinStreak);
        if (panel != null)
        {
            menuPanel = panel;
            panelContent = panel.Content;
            // The rows need more room than a small popup; the points are only given up through Done.
            panel.Root.SizeDelta = WinStreakExchangeView.MenuPanelSize;
            panel.CloseButton.SetActive(false);
            panel.Closed += Close_Popup_WinStreak;
            return;
        }
        if (canvas.Find(PANEL_NAME) is RectNode named)
        {
            named.SizeDelta = WinStreakExchangeView.PanelSize;
            panelContent = named.Find("content") as RectNode ?? named;
        }
    }

    /// <summary>Drawing layers of the menu states: the popup stays open under anything drawn over it.</summary>
    private static int DepthOf(StateMenu state) => state switch
    {
        StateMenu.Game or StateMenu.Decorating or StateMenu.DecoratingPlacing or StateMenu.DecoratingInspecting or StateMenu.DecoratingViewing => 0,
        StateMenu.OutOfMoves or StateMenu.RemoveTrash or StateMenu.RemakeFlowerPattern or StateMenu.WinStreak or StateMenu.Quest => 1,
        StateMenu.Bestiary or StateMenu.Rewards or StateMenu.Shop or StateMenu.Social => 2,
        StateMenu.InspectFriend => 3,
        StateMenu.PrizeWheel => 4,
        StateMenu.NotEnoughGold or StateMenu.NotEnoughDiamonds or StateMenu.NotEnoughFlutes => 5,
        StateMenu.Gift => 6,
        StateMenu.Got => 7,
        _ => 8,
    };
}
