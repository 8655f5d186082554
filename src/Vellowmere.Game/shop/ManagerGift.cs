using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Shop;

/// <summary>
/// Every reward is presented as a gift: a wrapped box that swells with quick taps and shrinks
/// back when left alone, then bursts into floating items, one per reward. Tapping an item
/// announces it and brings the counters up to date. Whoever opens a gift has already credited
/// its contents; a gift closed early still brings every item into the counters.
/// </summary>
public sealed class ManagerGift : IUpdatable
{
    public const float ANCHOR_MIN = 0.33f;
    public const float ANCHOR_MAX = 0.67f;
    public const float ANCHOR_SWELL = 0.125f;
    public const float SECONDS_CLICK_LOCK = 1f;
    public const string GIFT_BOX = "gift_box";
    public const string GIFT_ITEMS = "gift_items";

    private static readonly Rgba[] ConfettiColours =
    {
        Rgba.FromHex("#EF5350"), Rgba.FromHex("#FFCA28"), Rgba.FromHex("#66BB6A"), Rgba.FromHex("#42A5F5"),
        Rgba.FromHex("#AB47BC"), Rgba.FromHex("#FF7043"), Rgba.FromHex("#26C6DA"), Rgba.FromHex("#FFFFFF"),
    };

    private readonly Queue<Reward[]> pending = new();
    private readonly List<GiftItem> items = new();
    private readonly List<GiftItem> itemPool = new();
    private GameLoop? loop;
    private Sequence? seqDeflate;
    private Sequence? seqClickLock;
    private Sequence? seqNext;
    private Reward[] rewards = Array.Empty<Reward>();
    private CanvasParticles? confetti;
    private bool isLeavingEarly;

    public ManagerGift()
    {
        Instance = this;
        tapAmt = 1f;
        opennessMax = 1f;
    }

    public static ManagerGift? Instance { get; private set; }

    /// <summary>The rewards being presented now.</summary>
    public IReadOnlyList<Reward> Rewards => rewards;

    /// <summary>Items not yet tapped; the gift state stays while it is at least 1.</summary>
    public int leftToOpen { get; private set; }

    public int LeftToOpen => leftToOpen;

    /// <summary>Gifts waiting behind the one on screen.</summary>
    public int QueuedCount => pending.Count;

    /// <summary>Gifts still to be seen: the one on screen (while it has items) and those waiting.</summary>
    public int PendingCount => (leftToOpen > 0 ? 1 : 0) + pending.Count;

    public float openness { get; private set; }

    public float opennessMax { get; private set; }

    public float tapAmt { get; }

    public float spokeLength { get; private set; } = 20f;

    public bool hasExploded { get; private set; }

    public bool canClickItems { get; private set; }

    public bool CanClickItems => canClickItems;

    /// <summary>The full-screen layer of the gift, the box and the items' container; none without a screen.</summary>
    public RectNode? GO_Gift { get; private set; }

    public ButtonNode? Box { get; private set; }

    public ImageNode? BoxImage { get; private set; }

    public RectNode? ItemContainer { get; private set; }

    public TextNode? Hint { get; private set; }

    /// <summary>The floating items not yet tapped.</summary>
    public IReadOnlyList<GiftItem> Items => items;

    public int ConfettiCount => confetti?.AliveCount ?? 0;

    private static HolderData? Holder => ManagerGlobal.Instance?.HolderData;

    /// <summary>Builds the gift's layer in the menu's gift panel and follows the gift state.</summary>
    public void Attach(GameLoop gameLoop, ManagerUI ui)
    {
        loop = gameLoop;
        loop.Register(this);
        ui.StateEntered += OnStateEntered;
        ui.StateClosed += OnStateClosed;
        ui.IsGiftLeft = () => leftToOpen >= 1 || pending.Count > 0;
        if (ui.Panel(StateMenu.Gift) is not { } panel) return;

        // The gift takes the whole screen: the panel's frame, title and close control stay hidden.
        var root = panel.Root;
        root.Stretch();
        root.Color = Rgba.Clear;
        root.RaycastTarget = false;
        panel.RestPosition = Vector2.Zero;
        panel.Title.SetActive(false);
        panel.CloseButton.SetActive(false);
        var layer = panel.Content;
        layer.Stretch();
        GO_Gift = layer;

        Box = layer.Add(new ButtonNode(GIFT_BOX) { Color = Rgba.Clear });
        BoxImage = Box.Add(new ImageNode("gift_box_image", "gift_box"));
        BoxImage.Stretch();
        Box.Clicked += TapGift;
        UpdateOpenness(0f);
        // The box's diagonal on the canvas, as the spokes' reach.
        var size = Box.Size;
        spokeLength = MathF.Sqrt(size.Length());

        Hint = layer.Add(new TextNode("gift_hint", "Tap quickly to open!") { FontSize = 48f, OutlineColor = new Rgba(0f, 0f, 0f, 0.45f) });
        Hint.Place(new Vector2(0.5f, ANCHOR_MIN), new Vector2(0f, -150f), new Vector2(900f, 70f));

        var fx = layer.Add(new RectNode("gift_fx"));
        fx.Stretch();
        Manager_VisualEffects.Instance?.AttachGiftLayer(fx);

        ItemContainer = layer.Add(new RectNode(GIFT_ITEMS));
        ItemContainer.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        confetti = new CanvasParticles(layer, "gift_confetti", 96, null) { Gravity = new Vector2(0f, -900f), Damping = 1.4f };
    }

    /// <summary>Opens a gift holding the rewards; one already on screen is finished first.</summary>
    public void Init(IReadOnlyList<Reward> rs)
    {
        if (rs.Count == 0) return;
        if (leftToOpen > 0 || pending.Count > 0)
        {
            var waiting = new Reward[rs.Count];
            for (var i = 0; i < waiting.Length; i++) waiting[i] = rs[i];
            pending.Enqueue(waiting);
            return;
        }
        // The finished gift's own copy is taken again when it has the same length.
        var copy = rewards.Length == rs.Count ? rewards : new Reward[rs.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = rs[i];
        Begin(copy);
        var ui = ManagerUI.Instance;
        if (ui != null && ui.StateMenu != StateMenu.Gift) ui.Set_StateMenu(StateMenu.Gift);
    }

    private void Begin(Reward[] rs)
    {
        ClearItems();
        rewards = rs;
        openness = 0f;
        hasExploded = false;
        canClickItems = false;
        seqDeflate?.Stop();
        seqClickLock?.Stop();
        leftToOpen = rs.Length;
        UpdateOpenness(0f);
        Box?.SetActive(true);
        Hint?.SetActive(true);
    }

    /// <summary>The box was tapped: it swells, and bursts when a tap finds it full.</summary>
    public void TapGift()
    {
        if (leftToOpen <= 0) return;
        var decors = ManagerDecors.Instance;
        if (openness < opennessMax)
        {
            decors?.ShakeScreen(0.67f, 1.5f);
            UpdateOpenness(openness + tapAmt);
            var f = openness / opennessMax;
            var effects = Manager_VisualEffects.Instance;
            effects?.CreateGift_Absorb(Math.Max(1, Ease.RoundToEven(32f * f)));
            effects?.CreateGift_Spoke(spokeLength);
            ManagerAudio.Instance?.Sound_Riser_Gift(Ease.RoundToEven(6f * f), true);
            loop?.Scheduler.Restart(ref seqDeflate, (deflate ??= new DeflateRoutine(this)).Begin(), this);
            return;
        }
        if (hasExploded) return;
        decors?.ShakeScreen(1.5f, 1.5f);
        StopCoroutine_Deflate();
        Explode();
        hasExploded = true;
    }

    /// <summary>One item was opened.</summary>
    public void CheckGifts() => leftToOpen = Math.Max(0, leftToOpen - 1);

    public void StopCoroutine_Deflate()
    {
        seqDeflate?.Stop();
    }

    /// <summary>Sets how far the box is blown up; the box's anchors widen with it.</summary>
    public void UpdateOpenness(float amt)
    {
        openness = amt;
        if (Box == null) return;
        var f = MathF.Max(0f, openness / opennessMax);
        var lo = ANCHOR_MIN - ANCHOR_SWELL * f;
        var hi = ANCHOR_MAX + ANCHOR_SWELL * f;
        Box.AnchorMin = new Vector2(lo, lo);
        Box.AnchorMax = new Vector2(hi, hi);
        Box.SizeDelta = Vector2.Zero;
        Box.AnchoredPosition = Vector2.Zero;
    }

    public void StopConfetti() => confetti?.Clear();

    private DeflateRoutine? deflate;

    /// <summary>
    /// After a tap the box drains steadily for a second, starting with the tap's own frame (its riser
    /// stops then), and settles back to nothing over another second. A routine of the gift's own,
    /// run again in its own sequence.
    /// </summary>
    private sealed class DeflateRoutine(ManagerGift gift) : Routine
    {
        private float elapsed;

        public IEnumerator Begin()
        {
            elapsed = 0f;
            return FromStart();
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                if (elapsed < 1f)
                {
                    var dt = GameLoop.Current.Clock.DeltaTime;
                    gift.UpdateOpenness(gift.openness - dt * gift.tapAmt / 1f);
                    elapsed += dt;
                    return true;
                }
                ManagerAudio.Instance?.Stop(SoundId.Sound_Riser_Gift);
                elapsed = 0f;
                step = 1;
            }
            if (step == 1)
            {
                if (elapsed < 1f)
                {
                    elapsed += GameLoop.Current.Clock.DeltaTime;
                    gift.UpdateOpenness(gift.openness * (1f - Ease.Clamp01(elapsed)));
                    return true;
                }
                step = 2;
            }
            return false;
        }
    }

    private void Explode()
    {
        Box?.SetActive(false);
        Hint?.SetActive(false);
        var effects = Manager_VisualEffects.Instance;
        effects?.DestroyParticles(Manager_VisualEffects.SCOPE_GIFT);
        effects?.Screen_Vignette(0.5f);
        effects?.Screen_Flash();

        var candidates = LayOut(rewards.Length, MathF.Min(Scene.CanvasWidth, Scene.CanvasHeight), GameRandom.Shared, layout);
        var rng = GameRandom.Shared;
        for (var i = 0; i < rewards.Length; i++)
        {
            var k = rng.Range(0, candidates.Count);
            var at = candidates[k];
            candidates.RemoveAt(k);
            var item = TakeItem();
            item.Init(rewards[i], at);
            item.Button.Name = ItemName(i);
            items.Add(item);
        }

        PlayConfetti();
        Sounds.Play(SoundId.Sound_GiftPop);
        Sounds.Play(SoundId.Sound_Gift_Open);
        canClickItems = false;
        loop?.Scheduler.Restart(ref seqClickLock, (clickLock ??= new DelayRoutine(() => canClickItems = true)).Begin(SECONDS_CLICK_LOCK), this);
    }

    private DelayRoutine? clickLock;
    private readonly List<Vector2> layout = new();
    private static string[] itemNames = Array.Empty<string>();

    /// <summary>The stable node name of the i-th item, made once per index.</summary>
    private static string ItemName(int i)
    {
        if (i >= itemNames.Length)
        {
            var grown = new string[Math.Max(i + 1, 8)];
            Array.Copy(itemNames, grown, itemNames.Length);
            itemNames = grown;
        }
        return itemNames[i] ??= "gift_item_" + i;
    }

    /// <summary>
    /// Candidate places for n items, from the centre, in canvas units: a ⌈√n⌉ square grid of cells
    /// of span / √n, halved, each point nudged by a random direction.
    /// </summary>
    public static List<Vector2> LayOut(int n, float span, GameRandom rng) => LayOut(n, span, rng, new List<Vector2>());

    /// <summary>The same places, into a list of the caller's (emptied first).</summary>
    public static List<Vector2> LayOut(int n, float span, GameRandom rng, List<Vector2> list)
    {
        list.Clear();
        if (n <= 0) return list;
        var cell = span / MathF.Sqrt(n);
        var jitter = MathF.Sqrt(MathF.Sqrt(2f) * cell);
        var c = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (var i = 0; i < c; i++)
        {
            for (var j = 0; j < c; j++)
            {
                var grid = n == 1 ? new Vector2(cell * j, cell * i) : new Vector2(cell * j - cell / 2f, cell * i - cell / 2f);
                var dir = new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f));
                dir = dir.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(dir);
                var factor = rng.Range(0.5f, 1f);
                list.Add(grid * 0.5f + dir * jitter * factor);
            }
        }
        return list;
    }

    private void PlayConfetti()
    {
        if (confetti == null) return;
        var rng = GameRandom.Shared;
        confetti.Clear();
        for (var i = 0; i < confetti.Capacity; i++)
        {
            var angle = rng.Range(0.15f, MathF.PI - 0.15f);
            var speed = rng.Range(700f, 1700f);
            var w = rng.Range(16f, 28f);
            confetti.Emit(new Vector2(rng.Range(-60f, 60f), rng.Range(-40f, 40f)),
                new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                rng.Range(1.6f, 2.6f), new Vector2(w, w * 0.55f),
                ConfettiColours[i % ConfettiColours.Length], rng.Range(-540f, 540f));
        }
    }

    /// <summary>An item was tapped: announce it, bring its counter up to date and take it away.</summary>
    internal void Open(GiftItem item)
    {
        if (!canClickItems || !items.Contains(item)) return;
        Announcements.Instance?.OpenGot(item.reward);
        ShowInCounters(item.reward, fromCentre: true);
        CheckGifts();
        Sounds.Play(SoundId.Sound_GiftItem);
        Remove(item);
    }

    /// <summary>Brings the display that shows a reward's kind up to date with the credit made earlier.</summary>
    public static void ShowInCounters(Reward reward, bool fromCentre)
    {
        var shop = ManagerShop.Instance;
        switch (reward.typeReward)
        {
            case TypeReward.Boost_Match2: shop?.UpdateBoost(TypeBoost.Match2); break;
            case TypeReward.Boost_x2Fruits: shop?.UpdateBoost(TypeBoost.DoubleFruits); break;
            case TypeReward.Boost_FlowerUp: shop?.UpdateBoost(TypeBoost.FlowerUp); break;
            case TypeReward.Boost_Equalizer: shop?.UpdateBoost(TypeBoost.Equalizer); break;
            case TypeReward.DoubleGold: shop?.UpdateBoost(TypeBoost.DoubleGold); break;
            case TypeReward.NoAds: shop?.UpdateBoost(TypeBoost.NoAds); break;
            case TypeReward.Flute1: shop?.UpdateFlute(0); break;
            case TypeReward.Flute2: shop?.UpdateFlute(1); break;
            case TypeReward.Flute3: shop?.UpdateFlute(2); break;
            case TypeReward.Gold:
                Announcements.Instance?.UpdateBuffer_Gold(reward.quantity);
                if (fromCentre && CentreInWorld() is { } g) Manager_VisualEffects.Instance?.CreateWispCoinAt(g, WispCount(reward.quantity));
                break;
            case TypeReward.Diamonds:
                Announcements.Instance?.UpdateBuffer_Diamonds(reward.quantity);
                if (fromCentre && CentreInWorld() is { } d) Manager_VisualEffects.Instance?.CreateWispDiamond(d, WispCount(reward.quantity));
                break;
        }
    }

    private static int WispCount(int quantity) => Math.Clamp(quantity / 100 + 4, 4, 24);

    private static Vector3? CentreInWorld()
    {
        var camera = GameLoop.Current?.Scene.Camera;
        if (camera == null) return null;
        return camera.CanvasToWorld(new Vector2(Scene.CanvasWidth * 0.5f, Scene.CanvasHeight * 0.5f),
            Vector3.Distance(camera.Position, camera.Target) * 0.7f);
    }

    private GiftItem TakeItem()
    {
        if (itemPool.Count > 0)
        {
            var item = itemPool[^1];
            itemPool.RemoveAt(itemPool.Count - 1);
            return item;
        }
        return new GiftItem(this, ItemContainer);
    }

    private void Remove(GiftItem item)
    {
        items.Remove(item);
        item.Hide();
        itemPool.Add(item);
    }

    private void ClearItems()
    {
        for (var i = items.Count - 1; i >= 0; i--) Remove(items[i]);
    }

    private void OnStateEntered(StateMenu state, bool isOpening)
    {
        if (state != StateMenu.Gift) return;
        ManagerUI.Instance?.ToggleMascot(false, false);
        // Back on the gift with its items all opened: the next waiting gift takes the screen.
        if (leftToOpen == 0 && pending.Count > 0) Begin(pending.Dequeue());
    }

    /// <summary>
    /// Leaving the gift: the confetti and the gift's effects stop. A gift left before all its items
    /// were tapped still brings them all into the counters, since they were credited before it opened.
    /// </summary>
    private void OnStateClosed(StateMenu state)
    {
        if (state != StateMenu.Gift || isLeavingEarly) return;
        StopConfetti();
        Manager_VisualEffects.Instance?.Screen_Vignette(0f);
        Manager_VisualEffects.Instance?.DestroyParticles(Manager_VisualEffects.SCOPE_GIFT);
        if (leftToOpen <= 0) return;
        isLeavingEarly = true;
        try
        {
            StopCoroutine_Deflate();
            ManagerAudio.Instance?.Stop(SoundId.Sound_Riser_Gift);
            if (!hasExploded)
            {
                for (var i = 0; i < rewards.Length; i++) ShowInCounters(rewards[i], fromCentre: false);
            }
            else
            {
                for (var i = 0; i < items.Count; i++) ShowInCounters(items[i].reward, fromCentre: false);
            }
            ClearItems();
            leftToOpen = 0;
            hasExploded = true;
        }
        finally
        {
            isLeavingEarly = false;
        }
        // Gifts still waiting come up once the menus have settled.
        if (pending.Count > 0 && loop != null)
        {
            seqNext?.Stop();
            seqNext = loop.Scheduler.Start(IE_OpenNext(), this);
        }
    }

    private IEnumerator IE_OpenNext()
    {
        yield return null;
        if (leftToOpen > 0 || pending.Count == 0) yield break;
        Begin(pending.Dequeue());
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Gift);
    }

    public void Update()
    {
        var dt = GameLoop.Current.Clock.DeltaTime;
        confetti?.Tick(dt);
        for (var i = 0; i < items.Count; i++) items[i].Float(dt);
    }
}

/// <summary>One floating item of a burst gift: the reward's picture and label, tapped to collect.</summary>
public sealed class GiftItem
{
    public const float SIZE = 220f;

    private readonly ManagerGift gift;
    private float period;
    private float time;
    private float amplitude;

    internal GiftItem(ManagerGift gift, RectNode? parent)
    {
        this.gift = gift;
        Button = new ButtonNode("gift_item") { Color = Rgba.Clear };
        parent?.Add(Button);
        Button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SIZE, SIZE));
        Glow = Button.Add(new ImageNode("gift_item_glow", "particle_dot") { Color = new Rgba(1f, 0.97f, 0.8f, 0.55f) });
        Glow.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SIZE * 1.25f, SIZE * 1.25f));
        Picture = Button.Add(new ImageNode("gift_item_picture"));
        Picture.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(SIZE * 0.8f, SIZE * 0.8f));
        Label = Button.Add(new TextNode("gift_item_label", string.Empty) { FontSize = 52f, OutlineColor = new Rgba(0.25f, 0.15f, 0.05f, 0.9f) });
        Label.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(SIZE * 1.6f, 64f));
        Button.Clicked += Click;
        Button.SetActive(false);
    }

    public Reward reward { get; private set; } = new(0, TypeReward.Gold);

    /// <summary>Where the item rests, from the gift's centre.</summary>
    public Vector2 localPos { get; private set; }

    public ButtonNode Button { get; }

    public ImageNode Glow { get; }

    public ImageNode Picture { get; }

    public TextNode Label { get; }

    public void Init(Reward r, Vector2 pos)
    {
        reward = r;
        ManagerRewards.Instance?.Set_RewardDetails(r);
        Picture.Sprite = r.sprite;
        Label.Text = r.label ?? string.Empty;
        localPos = pos;
        Button.AnchoredPosition = pos;
        var rng = GameRandom.Shared;
        period = rng.Range(3.5f, 7f);
        time = rng.Range(0f, period);
        amplitude = rng.Range(0.125f, 0.25f) * Picture.Size.Y;
        Button.SetActive(true);
    }

    /// <summary>Bobs on the pulse curve around its resting place.</summary>
    internal void Float(float dt)
    {
        time += dt;
        if (time > period) time = 0f;
        var curve = ManagerGlobal.Instance?.HolderData.curve_expoPulse.Evaluate(time / period) ?? 1f;
        Button.AnchoredPosition = localPos + new Vector2(0f, amplitude * (curve - 1f));
    }

    /// <summary>Ignored during the first second after the burst.</summary>
    public void Click() => gift.Open(this);

    internal void Hide()
    {
        Button.SetActive(false);
        Button.Name = "gift_item";
    }
}
