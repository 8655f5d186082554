using System.Globalization;
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>Placing, adjusting, inspecting and removing decorations of the current set.</summary>
public sealed partial class ManagerDecors
{
    public const float HINT_PERIOD = 0.5f;
    public const string TEXT_GRADE = "Grade {0} Decor";

    public Decoration? decorationPlacing { get; private set; }

    public Decoration? decorationAdjusting { get; private set; }

    public Decoration? decorationInspecting { get; private set; }

    public ModeDecor modeDecor { get; private set; }

    private Vector2 revertPosition;
    private float revertRotation;
    private Vector2 revertScale;
    private int revertIndex;

    private Decoration? hinted;
    private float hintElapsed;

    /// <summary>The placement controls are shown (true) or hidden while a drag goes on.</summary>
    public event Action<bool>? PlacementHudToggled;

    /// <summary>The edit mode or the edited decoration changed.</summary>
    public event Action? EditChanged;

    /// <summary>A decoration is being inspected (or none).</summary>
    public event Action<Decoration?>? InspectChanged;

    public bool IsPlacingOrAdjusting => decorationPlacing != null || decorationAdjusting != null;

    /// <summary>The decoration that drags and the order buttons act on: the adjusted one, else the new one.</summary>
    public Decoration? Edited => decorationAdjusting ?? decorationPlacing;

    public float LayerScaleOf(Decoration d) => d.front.Parent is RectNode c && c.LocalScale.X > 0f ? c.LocalScale.X : 1f;

    /// <summary>Starts placing a copy of the selected decor on top of the current set.</summary>
    public void PlaceDecoration()
    {
        var so = decorationSelectedForPlacing();
        if (so == null || dataSceneCurrent == null || IsPlacingOrAdjusting) return;
        var decoration = new Decoration(this, DecorationContainer);
        decoration.Init(so);
        decorationPlacing = decoration;
        AnimateHint(decoration);
        ManagerUI.Instance?.Set_StateMenu(StateMenu.DecoratingPlacing);
        if (ManagerUI.Instance == null) OpenDecoratePlace();
        EditChanged?.Invoke();
    }

    private SODecor? decorationSelectedForPlacing() => decorSelected;

    /// <summary>Entering the placing state: Move mode and the controls shown.</summary>
    public void OpenDecoratePlace()
    {
        SetModeDecor(ModeDecor.Move);
        ToggleHUD(true);
    }

    /// <summary>Leaving the placing state: a placement still open is cancelled, so nothing is left half placed.</summary>
    public void CloseDecoratePlace() => CancelPlacementSilently();

    public void ToggleHUD(bool b) => PlacementHudToggled?.Invoke(b);

    public void SetModeDecor(ModeDecor md)
    {
        modeDecor = md;
        Edited?.SetModeDecor(md);
        EditChanged?.Invoke();
    }

    public void SetModeDecor_Move() => SetModeDecor(ModeDecor.Move);
    public void SetModeDecor_Scale() => SetModeDecor(ModeDecor.Scale);
    public void SetModeDecor_Flip() => SetModeDecor(ModeDecor.Flip);
    public void SetModeDecor_Rotate() => SetModeDecor(ModeDecor.Rotate);

    public static string ModeLabel(ModeDecor md) => md switch
    {
        ModeDecor.Scale => "Scale",
        ModeDecor.Flip => "Flip",
        ModeDecor.Rotate => "Rotate",
        _ => "Move",
    };

    public void ResetDecorationTransform()
    {
        decorationPlacing?.ResetTransform();
        decorationAdjusting?.ResetTransform();
    }

    public void OrderBackward()
    {
        if (Edited is not { } d) return;
        d.StackIndex = Math.Max(0, d.StackIndex - 1);
    }

    public void OrderForward()
    {
        if (Edited is not { } d) return;
        d.StackIndex = Math.Min(DecorationContainer.Children.Count - 1, d.StackIndex + 1);
    }

    /// <summary>
    /// A dragged decoration was let go: it moves to just above the highest other decoration it covers
    /// (sampled on a 9 × 9 grid over its box, at points where it is itself hit).
    /// </summary>
    public void OnDecorationDropped(Decoration d)
    {
        var container = d.front.Parent as RectNode;
        if (container != null)
        {
            var box = d.CanvasBoundingBox();
            var c = d.CanvasPivot;
            var own = d.StackIndex;
            var collected = new List<int>();
            var hits = new List<int>();
            for (var v = 0; v < DecorEditMath.RESTACK_GRID; v++)
            {
                for (var i = 0; i < DecorEditMath.RESTACK_GRID; i++)
                {
                    var p = DecorEditMath.SamplePoint(c, box, v, i);
                    hits.Clear();
                    var selfHit = false;
                    // Topmost first, as the interface's hit test reports them.
                    for (var k = container.Children.Count - 1; k >= 0; k--)
                    {
                        if (container.Children[k] is not DecorationNode node || !node.ActiveSelf || !node.IsOpaqueAt(p)) continue;
                        if (node == d.front) selfHit = true;
                        else hits.Add(k);
                    }
                    if (selfHit) collected.AddRange(hits);
                }
            }
            var target = DecorEditMath.Restack(own, collected);
            if (target != own) d.StackIndex = target;
        }
        AnimateHint(d);
        ToggleHUD(true);
    }

    /// <summary>Confirms the placement or the adjustment; the set's list follows the drawing order.</summary>
    public void OnPlaceDecoration()
    {
        var scene = dataSceneCurrent;
        if (scene == null || !IsPlacingOrAdjusting) return;
        DataDecoration record;
        Decoration d;
        SODecor? takenFrom = null;
        if (decorationAdjusting == null)
        {
            d = decorationPlacing!;
            takenFrom = d.soDecor;
            // The copy leaves the stock in memory now; the set is written first, then the stock, so a stop in between never loses the copy.
            if (takenFrom != null) takenFrom.dataDecor.sa -= 1;
            record = d.OnPlace();
            decorations.Add(d);
        }
        else
        {
            d = decorationAdjusting;
            record = d.OnAdjust();
            dataDecorations.Remove(record);
        }
        dataDecorations.Insert(Math.Clamp(d.StackIndex, 0, dataDecorations.Count), record);
        decorationPlacing = null;
        decorationAdjusting = null;
        AnimateHint_Stop();
        SaveJsonDataScenes();
        if (takenFrom != null)
        {
            UpdateStock(takenFrom);
            TileChanged?.Invoke(takenFrom);
        }
        ScenesChanged?.Invoke();
        ShopChanged?.Invoke();
        EditChanged?.Invoke();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Decorating);
    }

    /// <summary>Cancels the placement or adjustment; the stock never changes.</summary>
    public void CancelPlaceDecoration()
    {
        CancelPlacementSilently();
        SaveJsonDataDecorShop();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Decorating);
    }

    private void CancelPlacementSilently()
    {
        if (!IsPlacingOrAdjusting) return;
        AnimateHint_Stop();
        if (decorationPlacing != null)
        {
            decorationPlacing.Destroy();
            decorationPlacing = null;
        }
        if (decorationAdjusting != null)
        {
            var d = decorationAdjusting;
            d.SetTransforms(revertPosition, revertRotation, revertScale);
            // The drawing order goes back too, so it keeps matching the set's list.
            d.StackIndex = revertIndex;
            d.OnAdjust();
            decorationAdjusting = null;
        }
        EditChanged?.Invoke();
    }

    /// <summary>Starts adjusting the inspected decoration.</summary>
    public void AdjustDecoration()
    {
        var d = decorationInspecting;
        if (d == null || IsPlacingOrAdjusting) return;
        decorationAdjusting = d;
        d.Adjust();
        AnimateHint(d);
        revertPosition = d.Pos_Anchored;
        revertRotation = d.RotationZ;
        revertScale = d.Scale;
        revertIndex = d.StackIndex;
        ManagerUI.Instance?.Set_StateMenu(StateMenu.DecoratingPlacing);
        if (ManagerUI.Instance == null) OpenDecoratePlace();
        EditChanged?.Invoke();
    }

    /// <summary>A click on a placed decoration of the player's own set inspects it.</summary>
    public void OnDecorationClicked(Decoration d)
    {
        if (d.isPlacing || d.isVisit) return;
        var state = ManagerUI.Instance?.StateMenu ?? StateMenu.Decorating;
        if (state is not (StateMenu.Decorating or StateMenu.DecoratingInspecting or StateMenu.DecoratingViewing)) return;
        InspectDecoration(d);
    }

    public void InspectDecoration(Decoration d)
    {
        decorationInspecting = d;
        InspectChanged?.Invoke(d);
        ManagerUI.Instance?.Set_StateMenu(StateMenu.DecoratingInspecting);
    }

    public string InspectGradeText => decorationInspecting?.soDecor is { } so
        ? string.Format(CultureInfo.CurrentCulture, TEXT_GRADE, so.Grade + 1)
        : string.Empty;

    public void ButtonCloseDecorateInspect() => ManagerUI.Instance?.Set_StateMenu(StateMenu.Decorating);

    public void OpenDecorateInspect() => InspectChanged?.Invoke(decorationInspecting);

    public void CloseDecorateInspect()
    {
        // An adjustment starts from the inspected decoration; it stays known until the adjustment ends.
        if (decorationAdjusting == null) decorationInspecting = null;
        InspectChanged?.Invoke(null);
    }

    /// <summary>Removes the inspected decoration back into stock.</summary>
    public void RemoveDecoration()
    {
        var d = decorationInspecting;
        if (d == null || dataSceneCurrent == null) return;
        RemoveFromSet(d);
        decorationInspecting = null;
        if (d.soDecor != null) UpdateStock(d.soDecor);
        SaveJsonDataScenes();
        ScenesChanged?.Invoke();
        ShopChanged?.Invoke();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Decorating);
    }

    /// <summary>Empties the current set: every copy goes back into stock. The stock is written before the set.</summary>
    public void RemoveAllDecorations()
    {
        if (dataSceneCurrent == null || IsPlacingOrAdjusting) return;
        var all = decorations.ToArray();
        var kinds = new HashSet<SODecor>();
        foreach (var d in all)
        {
            RemoveFromSet(d);
            if (d.soDecor != null) kinds.Add(d.soDecor);
        }
        foreach (var so in kinds) UpdateStock(so, write: false);
        if (kinds.Count > 0) SaveJsonDataDecorShop();
        decorationInspecting = null;
        SaveJsonDataScenes();
        ScenesChanged?.Invoke();
        ShopChanged?.Invoke();
    }

    private void RemoveFromSet(Decoration d)
    {
        if (d.dataDecoration != null) dataDecorations.Remove(d.dataDecoration);
        if (d.soDecor != null)
        {
            var stock = d.soDecor.dataDecor;
            stock.sa++;
            // A placed copy always comes back, even when the stock record lost track of it.
            if (stock.st < stock.sa) stock.st = stock.sa;
            TileChanged?.Invoke(d.soDecor);
        }
        decorations.Remove(d);
        d.Destroy();
    }

    /// <summary>Starts (or restarts) the flash that marks the decoration being placed.</summary>
    public void AnimateHint(Decoration d)
    {
        AnimateHint_Stop();
        hinted = d;
        hintElapsed = 0f;
    }

    public void AnimateHint_Stop()
    {
        hinted?.FlashMaterial.SetFloat("_flashAmt", 0f);
        hinted = null;
    }

    private void UpdateHint(float dt)
    {
        if (hinted == null) return;
        hintElapsed += dt;
        if (hintElapsed >= HINT_PERIOD) hintElapsed = 0f;
        var curve = ManagerGlobal.Instance?.HolderData.curve_expoPulse;
        hinted.FlashMaterial.SetFloat("_flashAmt", curve?.Evaluate(hintElapsed / HINT_PERIOD) ?? 0f);
    }

    /// <summary>A draggable panel's new position: x within half the safe width, y between −h and the safe height − h.</summary>
    public static Vector2 DragPanel(Vector2 anchored, Vector2 delta, float canvasScale, Vector2 safeArea, float halfHeight)
    {
        var p = anchored + delta / (canvasScale > 0f ? canvasScale : 1f);
        return new Vector2(Math.Clamp(p.X, -safeArea.X * 0.5f, safeArea.X * 0.5f), Math.Clamp(p.Y, -halfHeight, safeArea.Y - halfHeight));
    }
}
