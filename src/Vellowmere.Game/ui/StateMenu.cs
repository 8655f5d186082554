/*
 * Numbers the states that ManagerUI switches between; views use them to look up their panel, as
 * ShopViews does with Shop, or to request a change, as the shortage popups do with Previous.
 */
namespace Vellowmere.Game.Ui;

/// <summary>Every menu, popup and play mode; Previous and PreviousDepth are requests.</summary>
public enum StateMenu
{
    Previous = 0,
    PreviousDepth = 1,
    Game = 2,
    Decorating = 3,
    DecoratingPlacing = 4,
    DecoratingInspecting = 5,
    DecoratingViewing = 6,
    OutOfMoves = 7,
    RemoveTrash = 8,
    RemakeFlowerPattern = 9,
    WinStreak = 10,
    Quest = 11,
    Bestiary = 12,
    Rewards = 13,
    Shop = 14,
    Social = 15,
    InspectFriend = 16,
    PrizeWheel = 17,
    NotEnoughGold = 18,
    NotEnoughDiamonds = 19,
    NotEnoughFlutes = 20,
    Gift = 21,
    Got = 22,
    Options = 23,
}
