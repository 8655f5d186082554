using Vellowmere.Engine;
using Vellowmere.Game.Board;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Progression;

/// <summary>The controller's work of every frame, and the game speed.</summary>
public sealed partial class ManagerGlobal
{
    public const float TIME_SCALE_FAST = 2f;

    private bool hasRefreshedAdvertButtons;

    /// <summary>The remove-trash advert's remaining cool-down, pushed every frame (negative once ready).</summary>
    public Action<TimeSpan>? UpdateDiff_RemoveTrash { get; set; }

    /// <summary>The remake-flower-pattern advert's remaining cool-down, pushed every frame.</summary>
    public Action<TimeSpan>? UpdateDiff_RemakeFlowerPattern { get; set; }

    public TimeSpan WatchAdRemoveTrashTime => FileTimeToUtc(triggered.warte) - UtcNow;

    public TimeSpan WatchAd_RemakeFlowerPattern_Time => FileTimeToUtc(triggered.warfpe) - UtcNow;

    public void Update()
    {
        var loop = GameLoop.Current;
        ConnectMenus();
        if (!hasRefreshedAdvertButtons)
        {
            hasRefreshedAdvertButtons = true;
            PushAdvertCooldowns();
        }
        if (hasLoaded_triggered && hasLoaded_continuous)
        {
            AccrueDecorProgress(loop.Clock.UnscaledDeltaTime);
            CheckMonthlyReset();
            PushAdvertCooldowns();
            UpdatePlayTimeBonus(loop.Clock.DeltaTime);
            UpdateAnimalQueueRefill();
        }
        UpdateGameSpeed(loop);
        Views.Counter.RebuildIfDue(loop.Clock.FrameCount);
        WinStreakExchange.Update();
    }

    private void PushAdvertCooldowns()
    {
        UpdateDiff_RemoveTrash?.Invoke(WatchAdRemoveTrashTime);
        UpdateDiff_RemakeFlowerPattern?.Invoke(WatchAd_RemakeFlowerPattern_Time);
    }

    /// <summary>Cascades play at double speed while the player holds the pointer down on the board.</summary>
    private static void UpdateGameSpeed(GameLoop loop)
    {
        var board = ManagerGame.Instance;
        var fast = ManagerUI.Instance is { StateMenu: StateMenu.Game } && loop.Pointer.IsDown &&
                   board != null && (board.isShifting || board.isComboing);
        loop.Clock.TimeScale = fast ? TIME_SCALE_FAST : 1f;
    }
}
