using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Progression;

/// <summary>One thing win-streak points buy: points per unit, quantity per unit, and a bonus share per unit taken.</summary>
public sealed class Data_WinStreakExchange
{
    public Data_WinStreakExchange(int pointsReq, int qtyReward, float percentFree, TypeReward typeReward)
    {
        this.pointsReq = pointsReq;
        this.qtyReward = qtyReward;
        this.percentFree = percentFree;
        this.typeReward = typeReward;
    }

    public readonly int pointsReq;
    public readonly int qtyReward;
    public readonly float percentFree;
    public readonly TypeReward typeReward;
}

/// <summary>
/// One row of the exchange: a whole-number slider of units. Dragging frees the row's own
/// points first, so the slider can take at most what the other rows leave.
/// </summary>
public sealed class Item_WinStreakExchange
{
    private readonly Manager_WinStreakExchange manager;
    private readonly WinStreakRowView view;
    private Data_WinStreakExchange data;
    private int pointsAllocated;
    private int qtyFinal;
    private bool isLocked;

    public Item_WinStreakExchange(Manager_WinStreakExchange manager, WinStreakRowView view, Data_WinStreakExchange _data_WinStreakExchange)
    {
        this.manager = manager;
        this.view = view;
        data = _data_WinStreakExchange;
        view.Slider.WholeNumbers = true;
        view.Slider.MinValue = 0f;
        view.Slider.PointerDown += _ => BeginSlider();
        view.Slider.ValueChanged += _ => DragSlider();
        view.Slider.PointerUp += _ => AllocatePoints();
        Init(_data_WinStreakExchange);
    }

    public Data_WinStreakExchange Data => data;

    /// <summary>Units committed when the last drag ended.</summary>
    public int PointsAllocated => pointsAllocated;

    /// <summary>Quantity the slider's units give, bonus included.</summary>
    public int QtyFinal => qtyFinal;

    public bool IsLocked => isLocked;

    public WinStreakRowView View => view;

    public SliderNode Slider => view.Slider;

    private bool IsFlute => data.typeReward is TypeReward.Flute1 or TypeReward.Flute2 or TypeReward.Flute3;

    private string Sprite => data.typeReward switch
    {
        TypeReward.Flute1 => "flute1",
        TypeReward.Flute2 => "flute2",
        TypeReward.Flute3 => "flute3",
        _ => "diamond",
    };

    /// <summary>Writes the row's fixed texts: what one unit gives and costs.</summary>
    public void Init(Data_WinStreakExchange _data_WinStreakExchange)
    {
        data = _data_WinStreakExchange;
        view.AmountText.Text = "0";
        view.ItemText.Text = string.Format(CultureInfo.CurrentCulture, "<sprite name=\"{0}\"> {1:n0} : {2}", Sprite, data.qtyReward, TextPoints(data.pointsReq));
        view.TotalText.Text = string.Format(CultureInfo.CurrentCulture, "<sprite name=\"{0}\"> 0", Sprite);
        view.AllocationText.Text = "0 pts";
    }

    /// <summary>"1 pt" or "{0} pts".</summary>
    public static string TextPoints(int points) =>
        points == 1 ? "1 pt" : string.Format(CultureInfo.CurrentCulture, "{0} pts", points);

    public void Set_PointsMax(int _pointsMax)
    {
        view.Slider.MaxValue = Math.Max(0, _pointsMax);
        // A smaller maximum pulls the handle back without counting as a drag.
        view.Slider.SetValueWithoutNotify(view.Slider.Value);
        view.RefreshSlider();
    }

    /// <summary>A drag starts: the row gives its points back so the others' leftovers are known.</summary>
    public void BeginSlider()
    {
        if (isLocked) return;
        pointsAllocated = 0;
        manager.Update_Points();
    }

    /// <summary>Every move: snap back to what is affordable, then show the units' worth.</summary>
    public void DragSlider()
    {
        var n = (int)MathF.Floor(view.Slider.Value);
        var points = manager.Points;
        if (n * data.pointsReq > points) view.Slider.SetValueWithoutNotify(points / data.pointsReq);
        n = (int)MathF.Floor(view.Slider.Value);
        view.AllocationText.Text = TextPoints(n * data.pointsReq);
        var baseQty = data.qtyReward * n;
        var bonus = data.percentFree * n;
        qtyFinal = CalcQtyFinal(data, n);
        view.AmountText.Text = bonus > 0f
            ? string.Format(CultureInfo.CurrentCulture, "{0} + {1:P0} free", baseQty, bonus)
            : baseQty.ToString(CultureInfo.CurrentCulture);
        view.TotalText.Text = string.Format(CultureInfo.CurrentCulture, "<sprite name=\"{0}\"> {1:n0}", Sprite, qtyFinal);
        view.RefreshSlider();
    }

    /// <summary>What n units give: the base quantity grown by the bonus share, in single precision, halves to even.</summary>
    public static int CalcQtyFinal(Data_WinStreakExchange data, int units)
    {
        float baseQty = data.qtyReward * units;
        var bonus = data.percentFree * units;
        var qty = (1f + bonus) * baseQty;
        return Ease.RoundToEven(qty);
    }

    /// <summary>The drag ends: the slider's units are committed.</summary>
    public void AllocatePoints()
    {
        if (isLocked) return;
        pointsAllocated = (int)MathF.Floor(view.Slider.Value);
        manager.Update_Points();
    }

    /// <summary>Back to nothing allocated; flute rows stay locked below their decor level.</summary>
    public void Reset()
    {
        pointsAllocated = 0;
        var level = ManagerGlobal.Instance?.DecorLevel ?? 0;
        isLocked = IsFlute && level < ManagerGlobal.LEVEL_WIN_STREAK_FLUTES;
        view.LockPanel.SetActive(isLocked);
        if (isLocked)
        {
            view.LockText.Text = string.Format(CultureInfo.CurrentCulture, "Unlocks at Decor Level {0}", ManagerGlobal.LEVEL_WIN_STREAK_FLUTES + 1);
        }
        view.Slider.Interactable = !isLocked;
        view.Slider.SetValueWithoutNotify(0f);
        DragSlider();
    }
}
