using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

public sealed partial class ManagerGame
{
    // Arm directions in pattern order: right, up, left, down.
    private static readonly (int dx, int dy)[] ArmSteps = { (1, 0), (0, 1), (-1, 0), (0, -1) };
    private static readonly int[] ReachArmOrder = { 2, 0, 3, 1 };
    private static readonly string[] CreditTexts = BuildCreditTexts();

    private readonly List<int> candidateArms = new(4);
    private Sequence? seqTap;
    private Sequence? seqPlant;
    private Sequence? seqShowHud;

    /// <summary>A tap on the cell: refused while the board moves, a move resolves or the opening drop plays.</summary>
    public void TapFruit(int x, int y)
    {
        if (isShifting || isComboing || isLeavingFrenzy || isPlayingIntro)
        {
            ToggleHintCascading(true);
            return;
        }
        if (!OnBoard(x, y)) return;
        seqTap?.Stop();
        seqTap = Loop.Scheduler.Start(IE_TapFruit(x, y), this);
    }

    private IEnumerator IE_TapFruit(int x, int y)
    {
        var tile = tiles[x, y];
        var fruit = tile.fruit;
        if (fruit == null) yield break;
        var reach = new List<Tile>(25);
        switch (fruit.stateFruit)
        {
            case StateFruit.Frt:
            {
                var group = GetNeighbors(new List<Tile>(25), tile);
                if (group.Count < MinFruitsForMatch) yield break;
                Hud.HideButtons();
                MakeSpecialFruits(group, tile);
                isComboing = true;
                IncreaseCombo();
                ProcessFruitSet(group);
                ProcessBoard();
                break;
            }
            case StateFruit.Flwr:
            case StateFruit.Plnt:
            {
                Hud.HideButtons();
                fruit.AnimateHint_Stop();
                Animate_PatternEmphasize();
                yield return Loop.Scheduler.Start(IE_Spawn_VFX_Affecting(fruit.Position, fruit.rank, fruit.typeFruit), this);
                GetNeighbors_Affecting(reach, tile);
                if (fruit.stateFruit == StateFruit.Plnt)
                {
                    yield return ProcessPlant(tile, reach);
                }
                else
                {
                    ProcessFlower(tile, reach);
                }
                Generate_AffectingPattern(HasTrash());
                global.Update_PatternRemakes(0, false);
                seqShowHud?.Stop();
                seqShowHud = Loop.Scheduler.Start(IE_ShowHudWhenSettled(), this);
                SaveJsonDataGame();
                if (!IsBoardValid(1, 0)) GameOver();
                StartHint();
                break;
            }
            case StateFruit.Trsh:
                ManagerUI.Instance?.Set_StateMenu(StateMenu.RemoveTrash);
                break;
        }
    }

    private IEnumerator IE_ShowHudWhenSettled()
    {
        yield return new WaitUntil(() => !isShifting && !isComboing);
        if (!isAwaitingTap_outOfMoves) Hud.ShowButtons();
    }

    /// <summary>Adds the tile and its edge-connected group of equal plain fruits (depth first: left, right, down, up).</summary>
    public List<Tile> GetNeighbors(List<Tile> list, Tile tile)
    {
        if (!list.Contains(tile)) list.Add(tile);
        var kind = tile.fruit!.typeFruit;
        for (var i = 0; i < 4; i++)
        {
            var (dx, dy) = i switch { 0 => (-1, 0), 1 => (1, 0), 2 => (0, -1), _ => (0, 1) };
            var nx = tile.x + dx;
            var ny = tile.y + dy;
            if (!OnBoard(nx, ny)) continue;
            var neighbour = tiles[nx, ny];
            if (neighbour.fruit is not { stateFruit: StateFruit.Frt } nf || nf.typeFruit != kind) continue;
            if (list.Contains(neighbour)) continue;
            list.Add(neighbour);
            GetNeighbors(list, neighbour);
        }
        return list;
    }

    /// <summary>Adds every piece of the board in that state and of that kind, column by column.</summary>
    public List<Tile> GetNeighbors_SameStateAndType(List<Tile> list, StateFruit state, TypeFruit kind)
    {
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                if (tiles[x, y].fruit is { } f && f.stateFruit == state && f.typeFruit == kind && !list.Contains(tiles[x, y]))
                    list.Add(tiles[x, y]);
        return list;
    }

    /// <summary>The tile and the cells its pattern reaches: rank + 1 cells along every active arm.</summary>
    public List<Tile> GetNeighbors_Affecting(List<Tile> list, Tile tile)
    {
        if (!list.Contains(tile)) list.Add(tile);
        var reachCells = (tile.fruit?.rank ?? 0) + 1;
        for (var a = 0; a < ReachArmOrder.Length; a++)
        {
            var arm = ReachArmOrder[a];
            if (!shapeBools[arm]) continue;
            var (dx, dy) = ArmSteps[arm];
            for (var d = 1; d <= reachCells; d++)
            {
                var nx = tile.x + dx * d;
                var ny = tile.y + dy * d;
                if (!OnBoard(nx, ny)) break;
                var t = tiles[nx, ny];
                if (t.fruit != null && !list.Contains(t)) list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Draws a new pattern that differs from the current one in at least one arm.</summary>
    public void Generate_AffectingPattern(bool isGenerous)
    {
        var o0 = shapeBools[0];
        var o1 = shapeBools[1];
        var o2 = shapeBools[2];
        var o3 = shapeBools[3];
        var rng = GameRandom.Shared;
        do
        {
            if (isGenerous)
            {
                for (var i = 0; i < 4; i++) shapeBools[i] = true;
                candidateArms.Clear();
                for (var i = 0; i < 4; i++) candidateArms.Add(i);
                while (candidateArms.Count > 1)
                {
                    var pick = rng.Range(0, candidateArms.Count);
                    if (rng.Value < 0.5f)
                    {
                        shapeBools[candidateArms[pick]] = false;
                        candidateArms.RemoveAt(pick);
                    }
                    else
                    {
                        break;
                    }
                }
            }
            else
            {
                var on = rng.Range(0, 4);
                for (var i = 0; i < 4; i++) shapeBools[i] = i == on || rng.Value < 0.5f;
            }
        }
        while (shapeBools[0] == o0 && shapeBools[1] == o1 && shapeBools[2] == o2 && shapeBools[3] == o3);
        AnimatePatternEnter();
    }

    /// <summary>Turns the special tile of a big group into a flower, or spawns the Allfruit for the whole board.</summary>
    public void MakeSpecialFruits(List<Tile> group, Tile special)
    {
        if (group.Count < minFruits_flower) return;
        var piece = special.fruit!;
        int newRank;
        float mergeDuration;
        if (group.Count >= 25)
        {
            Spawn_Item_Allfruit(special);
            leeway_allfruit = true;
            newRank = 0;
            mergeDuration = 2f;
        }
        else
        {
            piece.SetAsFlower(piece.typeFruit, true);
            pend_tutorialFlower = true;
            mergeDuration = 1f;
            newRank = group.Count >= 21 ? 3 : group.Count >= 14 ? 2 : group.Count >= 8 ? 1 : 0;
        }
        if (ManagerShop.IsBoostedNow(TypeBoost.FlowerUp) && !isFrenzying) newRank++;
        piece.SetRank(newRank);
        Manager_VisualEffects.Instance?.CreateFruitsMerge(group, piece.Position, mergeDuration, piece.typeFruit);
    }

    public void IncreaseCombo()
    {
        ManagerAudio.Instance?.Sound_ChordStab_Combo(comboFactor);
        comboFactor++;
    }

    public void SetComboFactor(int value, bool isDelta) => comboFactor = isDelta ? comboFactor + value : value;

    /// <summary>Credits and pops a group, then pushes the other pieces away from its centre.</summary>
    public void ProcessFruitSet(List<Tile> group)
    {
        if (group.Count == 0) return;
        if (isFrenzying) ManagerDecors.Instance?.ShakeScreen(0.67f, 0.83f);
        else ManagerDecors.Instance?.ShakeScreen(0.5f, 0.67f);
        var sumX = 0;
        var sumY = 0;
        for (var i = 0; i < group.Count; i++)
        {
            ProcessTile(group[i]);
            sumX += group[i].x;
            sumY += group[i].y;
        }
        var cx = (int)MathF.Round(sumX / (float)group.Count, MidpointRounding.ToEven);
        var cy = (int)MathF.Round(sumY / (float)group.Count, MidpointRounding.ToEven);
        var sizeFactor = group.Count / 3f;
        for (var x = 0; x < SIZE; x++)
        {
            for (var y = 0; y < SIZE; y++)
            {
                if (tiles[x, y].fruit is not { } f) continue;
                var d = new Vector2(x - cx, y - cy);
                var len = d.Length();
                f.Add_Offset_Shockwave(d * (5.66f - MathF.Max(len, 1f)) * sizeFactor);
            }
        }
    }

    /// <summary>Credits one piece to the first quota that wants it, else to gold, and pops it.</summary>
    public void ProcessTile(Tile tile)
    {
        var fruit = tile.fruit;
        if (fruit == null) return;
        var baseCredit = comboFactor + global.PlayTimeBonus;
        var fruitCredit = ManagerShop.IsBoostedNow(TypeBoost.DoubleFruits) ? baseCredit * 2 : baseCredit;
        global.UpdateFruitPops(fruitCredit, true);
        var goldCredit = ManagerShop.IsBoostedNow(TypeBoost.DoubleGold) ? baseCredit * 2 : baseCredit;
        FruitQuota? taker = null;
        for (var i = 0; i < fruitQuotas.Count; i++)
        {
            var q = fruitQuotas[i];
            if (q.IsShown && q.GetRemainingQuota >= 1 && q.typeFruit == fruit.typeFruit)
            {
                taker = q;
                break;
            }
        }
        if (taker != null) taker.AddFruits(fruitCredit);
        else global.UpdateGold(goldCredit, true);
        var vfx = Manager_VisualEffects.Instance;
        vfx?.Spawn_TextFloater(CreditText(fruitCredit), Holder.Colors.Fruit(fruit.typeFruit).Evaluate(0.4f), fruit.Position);
        if (fruit.stateFruit == StateFruit.Flwr || fruit.stateFruit == StateFruit.Plnt)
        {
            vfx?.CreatePop(fruit);
        }
        else if (taker != null)
        {
            PopFruit(tile, 0, fruitCredit);
        }
        else
        {
            PopFruit(tile, 1, goldCredit);
        }
        if (!isQuotaMet) isQuotaMet = AllShownQuotasMet();
    }

    /// <summary>Removes a piece: effects, then into the pool and out of its cell.</summary>
    public void PopFruit(Tile tile, int wispType, int amount)
    {
        var fruit = tile.fruit;
        if (fruit == null) return;
        var vfx = Manager_VisualEffects.Instance;
        vfx?.CreatePop(fruit);
        if (amount > 0)
        {
            if (wispType == 1) vfx?.CreateWispCoin(fruit.Position, amount);
            else vfx?.CreateWispFruit(fruit, amount);
            Sounds.Play(SoundId.Sound_FruitSplash);
        }
        fruit.StopAllAnimations();
        fruit.CanCombo = false;
        pool_fruits.Push(fruit);
        fruit.SetVisible(false);
        tiles[tile.x, tile.y] = new Tile(tile.x, tile.y, null);
    }

    /// <summary>A flower turns what it reaches into its own kind, then becomes a plain fruit.</summary>
    public void ProcessFlower(Tile tile, List<Tile> reach)
    {
        var flower = tile.fruit!;
        var kind = flower.typeFruit;
        var vfx = Manager_VisualEffects.Instance;
        for (var i = 0; i < reach.Count; i++)
        {
            var f = reach[i].fruit;
            if (f == null || f == flower) continue;
            switch (f.stateFruit)
            {
                case StateFruit.Frt:
                    f.SetAsFruit(kind);
                    break;
                case StateFruit.Flwr:
                    if (f.typeFruit == kind) f.SetRank(f.rank + 1);
                    f.SetAsFlower(kind, false);
                    break;
                case StateFruit.Plnt:
                    if (f.typeFruit == kind) f.SetRank(f.rank + 1);
                    f.SetAsPlant(kind, false);
                    break;
                case StateFruit.Trsh:
                    f.UpdateTrashHealth(-1, true, kind);
                    vfx?.CreatePop(f);
                    continue;
            }
            vfx?.CreatePop(f);
            Sounds.Play(SoundId.Sound_FlowerChange);
        }
        flower.SetAsFruit(kind);
        vfx?.CreatePop(flower);
        Sounds.Play(SoundId.Sound_FlowerChange);
    }

    /// <summary>A plant recolours every piece of the board that shares a kind with what it reaches.</summary>
    public Sequence ProcessPlant(Tile tile, List<Tile> reach)
    {
        seqPlant?.Stop();
        seqPlant = Loop.Scheduler.Start(IE_ProcessPlant(tile, reach), this);
        return seqPlant;
    }

    private IEnumerator IE_ProcessPlant(Tile tile, List<Tile> reach)
    {
        var plant = tile.fruit!;
        var kind = plant.typeFruit;
        var vfx = Manager_VisualEffects.Instance;
        var collected = new List<Tile>(25);
        var fruitSets = new List<List<Tile>>();
        var flowerSets = new List<List<Tile>>();
        var plantSets = new List<List<Tile>>();
        for (var i = 0; i < reach.Count; i++)
        {
            var t = reach[i];
            var f = t.fruit;
            if (f == null || f == plant || collected.Contains(t)) continue;
            if (f.stateFruit == StateFruit.Trsh)
            {
                f.UpdateTrashHealth(-1, true, kind);
                vfx?.CreatePop(f);
                continue;
            }
            var set = GetNeighbors_SameStateAndType(new List<Tile>(25), f.stateFruit, f.typeFruit);
            collected.AddRange(set);
            (f.stateFruit == StateFruit.Frt ? fruitSets : f.stateFruit == StateFruit.Flwr ? flowerSets : plantSets).Add(set);
        }
        Shuffle(fruitSets);
        foreach (var set in fruitSets)
        {
            foreach (var t in set)
            {
                if (t.fruit == null) continue;
                t.fruit.SetAsFruit(kind);
                vfx?.CreatePop(t.fruit);
                Sounds.Play(SoundId.Sound_FlowerChange);
            }
            if (!isFrenzying) yield return new WaitForSeconds(0.25f);
        }
        Shuffle(flowerSets);
        foreach (var set in flowerSets)
        {
            foreach (var t in set)
            {
                if (t.fruit == null) continue;
                if (t.fruit.typeFruit == kind) t.fruit.SetRank(t.fruit.rank + 1);
                t.fruit.SetAsFlower(kind, false);
                vfx?.CreatePop(t.fruit);
                Sounds.Play(SoundId.Sound_FlowerChange);
            }
            if (!isFrenzying) yield return new WaitForSeconds(0.25f);
        }
        Shuffle(plantSets);
        foreach (var set in plantSets)
        {
            foreach (var t in set)
            {
                if (t.fruit == null) continue;
                if (t.fruit.typeFruit == kind) t.fruit.SetRank(t.fruit.rank + 1);
                t.fruit.SetAsPlant(kind, false);
                vfx?.CreatePop(t.fruit);
                Sounds.Play(SoundId.Sound_FlowerChange);
            }
            if (!isFrenzying) yield return new WaitForSeconds(0.25f);
        }
        plant.SetAsFruit(kind);
        vfx?.CreatePop(plant);
        Sounds.Play(SoundId.Sound_FlowerChange);
    }

    /// <summary>The pattern's travelling effects, one per active arm.</summary>
    public IEnumerator IE_Spawn_VFX_Affecting(Vector3 position, int range, TypeFruit kind)
    {
        Sounds.Play(SoundId.Sound_FlowerChain);
        var vfx = Manager_VisualEffects.Instance;
        for (var arm = 0; arm < 4; arm++)
        {
            if (!shapeBools[arm]) continue;
            var (dx, dy) = ArmSteps[arm];
            vfx?.Spawn_VFX_Affecting(position, new Vector2(dx, dy), range, kind, isFrenzying);
        }
        if (!isFrenzying) yield return new WaitForSeconds(0.5f);
    }

    private static string CreditText(int credit) =>
        credit >= 0 && credit < CreditTexts.Length ? CreditTexts[credit] : credit.ToString(CultureInfo.CurrentCulture);

    private static string[] BuildCreditTexts()
    {
        var texts = new string[64];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.CurrentCulture);
        return texts;
    }
}
