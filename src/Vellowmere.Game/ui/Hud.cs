namespace Vellowmere.Game.Ui;

/// <summary>The bottom HUD buttons, hidden while a move plays out.</summary>
public static class Hud
{
    public static GameLayout? Layout { get; set; }

    public static bool ButtonsShown => Layout?.HudButtons.ActiveSelf ?? false;

    public static void ShowButtons() => Layout?.HudButtons.SetActive(true);

    public static void HideButtons() => Layout?.HudButtons.SetActive(false);
}
