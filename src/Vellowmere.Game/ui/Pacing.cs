using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Progression;

namespace Vellowmere.Game.Ui;

/// <summary>
/// Reveals the bottom buttons as the player gets on: a new player sees only the friends button
/// until the first animal is fed; the rewards and shop buttons follow with the decor levels. In
/// the decor shop a hint line above the buttons points at unplaced or affordable decors.
/// </summary>
public sealed class Pacing : IUpdatable
{
    public const string HINT_UNPLACED = "You have unplaced decors!";
    public const string HINT_CAN_BUY = "You can buy a decor!";
    public const int LEVEL_SHOW_REWARDS = 1;
    public const int LEVEL_SHOW_SHOP = 2;

    private static readonly string[] ButtonNames = { "btn_bestiary", "btn_rewards", "btn_decor", "btn_shop", "btn_friends" };
    private const int BESTIARY = 0, REWARDS = 1, MAIN = 2, SHOP = 3, FRIENDS = 4;

    private readonly GameLoop loop;
    private readonly ButtonNode?[] buttons = new ButtonNode?[ButtonNames.Length];
    private bool seenFed;
    private int seenLevel = -1;

    public Pacing(GameLoop loop)
    {
        this.loop = loop;
        Instance = this;
        var parent = loop.Scene.Canvas.Find<RectNode>("hud") ?? loop.Scene.Canvas;
        container_hint_bottom = parent.Add(new ImageNode("container_hint_bottom") { Color = new Rgba(0.18f, 0.12f, 0.08f, 0.7f), CornerRadius = 34f });
        container_hint_bottom.Place(new Vector2(0.5f, 0f), new Vector2(0f, 166f), new Vector2(760f, 68f), new Vector2(0.5f, 0f));
        txt_hint_bottom = container_hint_bottom.Add(new TextNode("txt_hint_bottom", string.Empty) { FontSize = 38f, OutlineColor = new Rgba(0f, 0f, 0f, 0.35f) });
        txt_hint_bottom.Stretch();
        container_hint_bottom.SetActive(false);
        loop.Register(this);
    }

    /// <summary>
    /// Unlocks show the moment they happen: the first feed and every decor level reveal their
    /// buttons at once, on whatever screen the player is, not at the next change of menu.
    /// </summary>
    public void Update()
    {
        var fed = ManagerBestiary.TimesFedTotalOrZero > 0;
        var level = ManagerGlobal.Instance?.DecorLevel ?? 0;
        if (fed == seenFed && level == seenLevel) return;
        var first = seenLevel < 0;
        seenFed = fed;
        seenLevel = level;
        if (first) return;
        if (!fed) CheckPacing();
        else ShowReachedButtons();
    }

    public static Pacing? Instance { get; private set; }

    /// <summary>The hint line above the bottom buttons and its text.</summary>
    public ImageNode container_hint_bottom { get; }

    public TextNode txt_hint_bottom { get; }

    /// <summary>Decorations bought in all; the decor controller sets it (none until it does).</summary>
    public Func<int> CountAllDecorationsBought { get; set; } = () => 0;

    /// <summary>Decorations placed in the scenes; the decor controller sets it (none until it does).</summary>
    public Func<int> CountDecorationsBuilt { get; set; } = () => 0;

    /// <summary>
    /// Shows the bottom buttons the player has reached. Runs at the menus' start, whenever the
    /// bottom buttons are set, and after a decor is bought or sold.
    /// </summary>
    public void CheckPacing()
    {
        if (ManagerBestiary.TimesFedTotalOrZero == 0)
        {
            Show(BESTIARY, false);
            Show(REWARDS, false);
            Show(MAIN, false);
            Show(SHOP, false);
            Show(FRIENDS, true);
            return;
        }
        if (ManagerUI.Instance is not { StateMenu: StateMenu.Decorating })
        {
            ShowButtons_Pacing();
            return;
        }
        if (CountAllDecorationsBought() > CountDecorationsBuilt()) ShowHint(HINT_UNPLACED);
        else if ((ManagerGlobal.Instance?.Gold ?? 0) >= ManagerDecors.CalcDecorCost(0)) ShowHint(HINT_CAN_BUY);
    }

    /// <summary>Every button the decor level has reached, and no hint.</summary>
    public void ShowButtons_Pacing()
    {
        ShowReachedButtons();
        Toggle_Hint_Bottom(false);
    }

    private void ShowReachedButtons()
    {
        var level = ManagerGlobal.Instance?.DecorLevel ?? 0;
        Show(BESTIARY, true);
        Show(REWARDS, level >= LEVEL_SHOW_REWARDS);
        Show(MAIN, true);
        Show(SHOP, level >= LEVEL_SHOW_SHOP);
        Show(FRIENDS, true);
    }

    public void Toggle_Hint_Bottom(bool b) => container_hint_bottom.SetActive(b);

    private void ShowHint(string text)
    {
        txt_hint_bottom.Text = text;
        Toggle_Hint_Bottom(true);
    }

    private void Show(int i, bool shown)
    {
        if (Button(i) is not { } button || button.ActiveSelf == shown) return;
        button.SetActive(shown);
        if (button.Parent is RectNode bar) MenuLayout.ArrangeBottomButtons(bar);
    }

    // The buttons belong to the menus; they are looked up by name and kept while they stay in the tree.
    private ButtonNode? Button(int i)
    {
        var b = buttons[i];
        if (b == null || b.Parent == null) buttons[i] = b = loop.Scene.Canvas.Find<ButtonNode>(ButtonNames[i]);
        return b;
    }
}
