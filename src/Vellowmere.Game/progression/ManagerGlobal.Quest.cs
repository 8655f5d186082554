using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Progression;

/// <summary>What the quest's popup and HUD button show; the interface fills it in.</summary>
public interface IQuestView
{
    /// <summary>Writes the hints, the animal, its status, the swap price and the buttons' states.</summary>
    void Show(in QuestDetails details);

    /// <summary>Shows or hides the HUD's quest button, with its badge when the quest is done.</summary>
    void ShowButton(bool shown, bool badge);

    void SetButtonInteractable(bool isInteractable);

    void TogglePopup(bool isActive);
}

/// <summary>Everything the quest popup shows.</summary>
public readonly record struct QuestDetails(
    string Hint1, string Hint2, string AnimalId, string AnimalName, string StatusText, string PriceText, bool CanSwap, bool CanClaim);

/// <summary>
/// The standing quest: a starving animal on the loose. Feeding it when it visits finishes the
/// quest; claiming it spins the prize wheel. Swapping the animal costs gold by its status.
/// </summary>
public sealed partial class ManagerGlobal
{
    public const string TEXT_QUEST_OPEN_1 = "Starving animal on the loose!";
    public const string TEXT_QUEST_OPEN_2 = "If found, please feed for a reward";
    public const string TEXT_QUEST_DONE_1 = "Starving animal fed successfully!";
    public const string TEXT_QUEST_DONE_2 = "Thanks! Please claim your reward";

    /// <summary>The quest's popup and button; none when headless.</summary>
    public IQuestView? QuestView { get; set; }

    /// <summary>The quest animal, looked up at every refresh of the details.</summary>
    public DataAnimal? dataAnimalQuest { get; private set; }

    public DataQuest Quest => triggered.q;

    public bool IsQuestFinished => !string.IsNullOrEmpty(triggered.q.id) && triggered.q.ic;

    /// <summary>Gold to swap away a quest animal of a status: status × 300 + 299; −1 outside the list.</summary>
    public static int CostChangeQuest(TypeConservation typeConservation) =>
        TypeConservationNames.IsDefinedTier((int)typeConservation) ? (int)typeConservation * 300 + 299 : -1;

    /// <summary>The board fed an animal: when it is the quest animal the quest is done (saved with the board's end).</summary>
    public void SetQuestFinished(string id)
    {
        if (string.IsNullOrEmpty(triggered.q.id) || triggered.q.id != id) return;
        triggered.q.ic = true;
        UpdateQuestDetails();
    }

    /// <summary>The quest button: opens the popup, drawing a quest first when there is none.</summary>
    public void Toggle_Quest()
    {
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Quest);
        if (!string.IsNullOrEmpty(triggered.q.id)) UpdateQuestDetails();
        else NewQuest();
    }

    /// <summary>The Swap button: pays the animal's price in gold for a different animal.</summary>
    public void ChangeQuest()
    {
        if (IsQuestFinished) return;
        var animal = DBAnimals.Instance?.GetDataAnimalByID(triggered.q.id);
        var price = animal == null ? CostChangeQuest(TypeConservation.LeastConcern) : CostChangeQuest(animal.typeConservation);
        if (price < 0 || g < price)
        {
            ManagerUI.Instance?.Set_StateMenu(StateMenu.NotEnoughGold);
            return;
        }
        UpdateGold(-price, true);
        NewQuest();
    }

    /// <summary>The Claim button: a new quest begins, and the prize wheel pays the finished one.</summary>
    public void ClaimQuest()
    {
        if (!IsQuestFinished) return;
        NewQuest();
        ManagerPrizeWheel.Instance?.Open_PrizeWheel();
    }

    /// <summary>Draws a new quest animal, different from the current one, and saves.</summary>
    public void NewQuest()
    {
        triggered.q = new DataQuest { id = GetRandomAnimalIDForQuest(), ic = false };
        SaveJsonDataTriggered();
        UpdateQuestDetails();
    }

    /// <summary>Any animal by flat odds whatever the boosts, never the current quest animal.</summary>
    public string GetRandomAnimalIDForQuest()
    {
        var db = DBAnimals.Instance;
        if (db == null) return string.Empty;
        var current = triggered.q.id;
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var odds = (float[])ODDS_EQUALIZER.Clone();
            var animal = db.GetDataAnimalRandom(odds);
            if (animal == null) break;
            if (string.IsNullOrEmpty(current) || animal.id != current) return animal.id;
        }
        // Only one animal can be drawn: keep it rather than loop for ever.
        Log.Write("No other animal can be drawn for a new quest");
        return current;
    }

    /// <summary>Refreshes the popup's texts, picture and buttons, and the HUD button's badge.</summary>
    public void UpdateQuestDetails()
    {
        dataAnimalQuest = DBAnimals.Instance?.GetDataAnimalByID(triggered.q.id);
        var finished = IsQuestFinished;
        var status = dataAnimalQuest?.typeConservation ?? TypeConservation.LeastConcern;
        var details = new QuestDetails(
            finished ? TEXT_QUEST_DONE_1 : TEXT_QUEST_OPEN_1,
            finished ? TEXT_QUEST_DONE_2 : TEXT_QUEST_OPEN_2,
            triggered.q.id,
            dataAnimalQuest?.name ?? string.Empty,
            QuestStatusText(status),
            questPriceText.Of(CostChangeQuest(status)),
            !finished,
            finished);
        QuestView?.Show(details);
        RefreshQuestButton();
    }

    // "(status)" per status, made once; the swap price made again only when it changes.
    private static readonly ConservationTexts QuestStatusTexts = new(status => "(" + ManagerBestiary.GetConservationAsString(status) + ")");
    private readonly GoldPriceText questPriceText = new();

    private static string QuestStatusText(TypeConservation status) => QuestStatusTexts.For(status);

    private bool questButtonWanted;

    /// <summary>Shows the quest button on the game screen from decor level 4, with its badge when done.</summary>
    public void ToggleButtonQuest(bool b)
    {
        questButtonWanted = b;
        RefreshQuestButton();
    }

    private void RefreshQuestButton() =>
        QuestView?.ShowButton(questButtonWanted && dl > LEVEL_QUESTS - 1 && hasLoaded_triggered, IsQuestFinished);

    public void ToggleButtonQuestInteractable(bool isInteractable) => QuestView?.SetButtonInteractable(isInteractable);

    public void TogglePopup_Quest(bool isActive) => QuestView?.TogglePopup(isActive);
}
