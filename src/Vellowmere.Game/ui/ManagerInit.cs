using Vellowmere.Engine;
using Vellowmere.Game.Board;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The boot step. A phone build starts in a tiny boot scene whose only job is to load the scene that
/// follows it, the game scene; the game has that one scene, so booting builds it at once.
/// </summary>
public static class ManagerInit
{
    public static VellowmereGame LoadGameScene(GameLoop loop, DataSave_Game? savedBoard = null) => new(loop, savedBoard);
}
