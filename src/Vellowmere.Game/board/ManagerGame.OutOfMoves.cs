using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

public sealed partial class ManagerGame
{
    public const float HEIGHT_OUT_OF_MOVES_COLLAPSED = 392f;
    public const float HEIGHT_OUT_OF_MOVES_EXPANDED = 912f;
    public const float HEIGHT_OUT_OF_MOVES_SHORT = 632f;
    public const float SECONDS_AD_REMOVE_TRASH = 60f;
    public const float SECONDS_AD_REMAKE_PATTERN = 30f;

    private Sequence? seqSlideOutOfMoves;

    /// <summary>Gold price of removing all trash: dearer with a longer streak.</summary>
    public int CostRemoveTrash => 200 * global.WinStreakLength + 199;

    /// <summary>Diamond price of a new pattern: dearer with every remake since the last use.</summary>
    public int CostRemakeFlowerPattern => global.WinStreakLength + 10 * global.PatternRemakes + 9;

    /// <summary>Whether a rewarded advert can be shown now; the advert controller answers when it exists.</summary>
    public Func<bool> IsRewardedAdAvailable { get; set; } = () => false;

    /// <summary>Out-of-moves panel height once expanded: shorter for a beginner with nothing to spend.</summary>
    public float ExpandedOutOfMovesHeight =>
        global.DecorLevel == 0 && global.Allfruits == 0 ? HEIGHT_OUT_OF_MOVES_SHORT : HEIGHT_OUT_OF_MOVES_EXPANDED;

    private bool IsAllfruitOffered => global.Allfruits >= 1;

    private bool IsRetryOffered => global.DecorLevel > 1;

    /// <summary>Slides the out-of-moves panel to its collapsed or expanded place.</summary>
    public void SlideOutOfMovesPanel(bool expanded)
    {
        seqSlideOutOfMoves?.Stop();
        seqSlideOutOfMoves = Loop.Scheduler.Start(IE_SlideOutOfMoves(expanded), this);
    }

    private IEnumerator IE_SlideOutOfMoves(bool expanded)
    {
        Sounds.Play(SoundId.Sound_StoneSlide);
        var panel = Layout.OutOfMovesPanel;
        var safeHeight = Engine.Nodes.Scene.CanvasHeight;
        var height = expanded ? ExpandedOutOfMovesHeight : HEIGHT_OUT_OF_MOVES_COLLAPSED;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, height);
        var from = expanded ? 0.5f * height : -0.5f * safeHeight;
        var to = expanded ? 256f - 0.5f * safeHeight + 0.5f * height : 0.5f * height;
        var ease = Holder.curve_expoEaseOut;
        for (var t = 0f; t < 0.25f; t += Loop.Clock.DeltaTime)
        {
            panel.AnchoredPosition = new Vector2(0f, from + (to - from) * ease.Evaluate(t / 0.25f));
            yield return null;
        }
        panel.AnchoredPosition = new Vector2(0f, to);
    }

    /// <summary>The first tap on the out-of-moves popup shows what the player can do.</summary>
    public void Tap_OutOfMoves()
    {
        if (!isAwaitingTap_outOfMoves) return;
        SlideOutOfMovesPanel(expanded: true);
        var allfruits = global.Allfruits;
        Layout.AllfruitButton.SetActive(IsAllfruitOffered);
        Layout.AllfruitLabel.Text = allfruits >= 2
            ? string.Format(CultureInfo.CurrentCulture, "Use an <sprite name=\"allfruit\"> Allfruit ({0})", allfruits)
            : "Use an <sprite name=\"allfruit\"> Allfruit";
        Layout.RetryButton.SetActive(IsRetryOffered);
        Layout.StackOutOfMovesOptions();
        Layout.OutOfMovesOptions.SetActive(true);
        Layout.TapHint.SetActive(false);
        isAwaitingTap_outOfMoves = false;
        if (ManagerBestiary.TimesFedTotalOrZero <= 0) ManagerTutorial.Instance?.ShowTutorial_Level1Fail();
    }

    public void Continue_Allfruit()
    {
        if (global.Allfruits < 1)
        {
            Layout.AllfruitButton.SetActive(false);
            return;
        }
        // The Allfruit is spent in the same write as the visit it keeps.
        using var batch = ManagerSave.Batch();
        Continue();
        global.UpdateAllfruits(-1, true);
        global.SaveJsonDataTriggered();
    }

    /// <summary>Keeps the visit: harder next time, the streak comes back, a fresh playable board.</summary>
    public void Continue() => ResumeAfterLoss(resetQuotas: false);

    /// <summary>Pays diamonds to try the visit again from empty quotas.</summary>
    public void Retry()
    {
        if (global.Diamonds < retryCost)
        {
            ManagerUI.Instance?.Set_StateMenu(StateMenu.NotEnoughDiamonds);
            return;
        }
        using var batch = ManagerSave.Batch();
        global.Update_Diamonds(-retryCost, true);
        ResumeAfterLoss(resetQuotas: true);
    }

    private void ResumeAfterLoss(bool resetQuotas)
    {
        using var batch = ManagerSave.Batch();
        Visit.ResumeAfterLoss();
        ShowBoardAsModel();
        AnimatePatternEnter(Model.PatternBits);
        StartHint();
        if (resetQuotas)
        {
            Model.ResetShownQuotas();
            for (var i = 0; i < fruitQuotas.Count; i++)
                if (fruitQuotas[i].IsShown) fruitQuotas[i].ResetValue();
            SaveJsonDataGame();
        }
        CloseOutOfMoves();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
    }

    /// <summary>Lets the animal go; the next showing of the board starts a new visit.</summary>
    public void Goodbye()
    {
        if (!Layout.GameOverPanel.ActiveSelf) return;
        using var batch = ManagerSave.Batch();
        global.ReduceAnimalQueue();
        createNewBoard = true;
        CloseOutOfMoves();
        if (global.winStreak_temp.Count > 0 && OpenWinStreakExchange != null)
        {
            OpenWinStreakExchange();
            return;
        }
        global.Update_WinStreak_Temp();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
    }

    /// <summary>Opens the exchange of a lost streak's points; set by the exchange.</summary>
    public Action? OpenWinStreakExchange { get; set; }

    private void CloseOutOfMoves()
    {
        isAwaitingTap_outOfMoves = false;
        Layout.GameOverPanel.SetActive(false);
    }

    // ---- trash ----

    /// <summary>The remove-trash popup opened or closed: its price is written on opening.</summary>
    public void TogglePopup_RemoveTrash(bool active)
    {
        var view = RemedyViews.RemoveTrash;
        if (view == null) return;
        view.Price.Text = string.Format(CultureInfo.CurrentCulture, "<sprite name=\"gold\"> {0:n0}", CostRemoveTrash);
        view.Root.SetActive(active);
    }

    /// <summary>Pays gold to turn every piece of trash back into fruit.</summary>
    public void RemoveTrash()
    {
        var cost = CostRemoveTrash;
        if (global.Gold < cost)
        {
            ManagerUI.Instance?.Set_StateMenu(StateMenu.NotEnoughGold);
            return;
        }
        // What is paid and what it bought are written together.
        using var batch = ManagerSave.Batch();
        global.UpdateGold(-cost, true);
        RemoveTrashActual();
        SaveJsonDataGame();
        global.SaveJsonDataTriggered();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
    }

    /// <summary>The advertised removal; without an advert to show the popup says so.</summary>
    public void WatchAdRemoveTrash()
    {
        if (Shop.ManagerAds.Instance is { } ads)
        {
            ads.ShowAd_RemoveTrash();
            return;
        }
        if (!IsRewardedAdAvailable())
        {
            AdUnavailable();
            return;
        }
        GrantAd_RemoveTrash();
    }

    /// <summary>The advert paid: the trash goes and the free removal cools down for a minute.</summary>
    public void GrantAd_RemoveTrash()
    {
        using var batch = ManagerSave.Batch();
        RemoveTrashActual();
        SaveJsonDataGame();
        global.DataSave_Triggered.warte = global.Time.GetUtcNow().UtcDateTime.AddSeconds(SECONDS_AD_REMOVE_TRASH).ToFileTimeUtc();
        global.SaveJsonDataTriggered();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
    }

    // ---- pattern remake ----

    public void OpenPopup_RemakeFlowerPattern()
    {
        if (isShifting || isComboing || isLeavingFrenzy) return;
        if (!ManagerUI.IsInGame || global.DecorLevel <= ManagerGlobal.LEVEL_REMAKE_FLOWER_PATTERN - 1) return;
        ManagerUI.Instance?.Set_StateMenu(StateMenu.RemakeFlowerPattern);
    }

    public void TogglePopup_RemakeFlowerPattern(bool active)
    {
        var view = RemedyViews.RemakePattern;
        if (view == null) return;
        UpdateText_RemakeFlowerPatternCost();
        view.Root.SetActive(active);
    }

    public void UpdateText_RemakeFlowerPatternCost()
    {
        if (RemedyViews.RemakePattern is { } view)
            view.Price.Text = string.Format(CultureInfo.CurrentCulture, "<sprite name=\"diamond\"> {0:n0}", CostRemakeFlowerPattern);
    }

    /// <summary>Pays diamonds for a different pattern; every remake before the next use costs 10 more.</summary>
    public void RemakeFlowerPattern()
    {
        var cost = CostRemakeFlowerPattern;
        if (global.Diamonds < cost)
        {
            ManagerUI.Instance?.Set_StateMenu(StateMenu.NotEnoughDiamonds);
            return;
        }
        using var batch = ManagerSave.Batch();
        global.Update_Diamonds(-cost, true);
        RemakeFlowerPatternActual();
        global.UpdatePatternRemakes(1, true);
        UpdateText_RemakeFlowerPatternCost();
        SaveJsonDataGame();
        global.SaveJsonDataTriggered();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
    }

    public void WatchAd_RemakeFlowerPattern()
    {
        if (Shop.ManagerAds.Instance is { } ads)
        {
            ads.ShowAd_RemakeFlowerPattern();
            return;
        }
        if (!IsRewardedAdAvailable())
        {
            AdUnavailable();
            return;
        }
        GrantAd_RemakeFlowerPattern();
    }

    /// <summary>The advert paid: a new pattern, and the free remake cools down for half a minute.</summary>
    public void GrantAd_RemakeFlowerPattern()
    {
        using var batch = ManagerSave.Batch();
        RemakeFlowerPatternActual();
        SaveJsonDataGame();
        global.DataSave_Triggered.warfpe = global.Time.GetUtcNow().UtcDateTime.AddSeconds(SECONDS_AD_REMAKE_PATTERN).ToFileTimeUtc();
        global.SaveJsonDataTriggered();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
    }

    public void RemakeFlowerPatternActual()
    {
        Model.RemakePattern();
        PlayNow();
    }

    /// <summary>No advert to show: the announcement says so.</summary>
    private static void AdUnavailable() => Announcements.Instance?.OpenGot_VideoAd_Unavailable();

    /// <summary>The popups' contents, built inside the menu panels.</summary>
    public RemedyViews RemedyViews { get; } = new();
}

/// <summary>One remedy popup's content: a description, a priced buy button and an advert button.</summary>
public sealed class RemedyView
{
    public RemedyView(RectNode parent, string name, string description, Action buy, Action watchAd)
    {
        Root = parent.Add(new RectNode(name));
        Root.Stretch();
        var text = Root.Add(new TextNode(name + "_description", description) { FontSize = 42f, Color = Rgba.FromHex("#5D4037") });
        text.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(760f, 120f), new Vector2(0.5f, 1f));
        Buy = Root.Add(new ButtonNode(name + "_buy") { Color = Rgba.FromHex("#8BC34A"), CornerRadius = 44f });
        Buy.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(560f, 130f));
        Price = Buy.Add(new TextNode(name + "_price", string.Empty) { FontSize = 50f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
        Price.Stretch();
        Buy.Clicked += buy;
        var ad = Root.Add(new ButtonNode(name + "_ad") { Color = Rgba.FromHex("#FFB74D"), CornerRadius = 44f });
        ad.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(560f, 120f));
        ad.Add(new TextNode(name + "_ad_text", "Watch a video") { FontSize = 44f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        ad.Clicked += watchAd;
    }

    public RectNode Root { get; }
    public ButtonNode Buy { get; }
    public TextNode Price { get; }
}

/// <summary>The remove-trash and remake-pattern popup contents, once their panels exist.</summary>
public sealed class RemedyViews
{
    public RemedyView? RemoveTrash { get; set; }
    public RemedyView? RemakePattern { get; set; }
}

/// <summary>Fills the menu panels of the remedies and follows their opening and closing.</summary>
internal static class RemedyPanels
{
    public static void Follow(ManagerGame game, ManagerUI ui, Engine.Nodes.Scene scene)
    {
        ui.Changed += (before, after) =>
        {
            // However the announcement of an Allfruit is closed, the item is collected.
            if (before == StateMenu.Got && after != StateMenu.Got && game.isAwaitingTap_allfruit) game.Tap_Allfruit();
            if (before == StateMenu.RemoveTrash) game.TogglePopup_RemoveTrash(false);
            if (before == StateMenu.RemakeFlowerPattern) game.TogglePopup_RemakeFlowerPattern(false);
            if (after == StateMenu.RemoveTrash)
            {
                game.RemedyViews.RemoveTrash ??= Build(scene, "panel_RemoveTrash", "remove_trash",
                    "Clean every piece of trash off the board.", game.RemoveTrash, game.WatchAdRemoveTrash);
                game.TogglePopup_RemoveTrash(true);
            }
            if (after == StateMenu.RemakeFlowerPattern)
            {
                game.RemedyViews.RemakePattern ??= Build(scene, "panel_RemakeFlowerPattern", "remake_pattern",
                    "Draw a new pattern for your flowers and plants.", game.RemakeFlowerPattern, game.WatchAd_RemakeFlowerPattern);
                game.TogglePopup_RemakeFlowerPattern(true);
            }
        };
    }

    private static RemedyView? Build(Engine.Nodes.Scene scene, string panelName, string name, string description, Action buy, Action ad)
    {
        var panel = scene.Canvas.Find(panelName) as RectNode;
        if (panel == null) return null;
        var content = panel.Find("content") as RectNode ?? panel;
        return new RemedyView(content, name, description, buy, ad);
    }
}
