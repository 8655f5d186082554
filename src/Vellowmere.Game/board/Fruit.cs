/*
 * Keeps one board piece's picture, labels, position and animations, and lets the same object be
 * reused for other contents. Show puts a piece at rest, while the SetAs methods change its kind at
 * once and leave the picture to the appear routine. A fall passes from FallTo through FallRoutine,
 * which raises isFalling after the delay, to FixedStep, which moves the piece, and Land, which
 * settles it. Each animation is one routine object restarted in its own sequence, so a new run
 * replaces the one before. Before reuse, StopAllAnimations clears what a stopped routine leaves
 * behind, and Show sets the rest.
 */
using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Effects;

namespace Vellowmere.Game.Board;

/// <summary>
/// One board piece: a fruit, its flower or plant, or trash. Positions are board space:
/// x along the columns, y along the rows, z the height above the board.
/// </summary>
public sealed class Fruit
{
    /// <summary>
    /// FixedStep uses 1 - timerOffset directly as the blend share, without dividing by this
    /// duration, so the two are tied to the value 1. With 2 here, the share would be clamped to 0
    /// for the first second and the piece would not start back until then.
    /// </summary>
    public const float DURATION_OFFSET_RETURN = 1f;
    public const float DROP_HEIGHT = 6f;
    private static readonly string[] RankTexts = { string.Empty, "I", "II", "III" };
    private static readonly string[] HealthTexts = BuildHealthTexts();

    private readonly ManagerGame game;
    /// <summary>
    /// One sequence for each kind of animation, so restarting a bounce does not cut off a hint or a
    /// darkening.
    /// </summary>
    private Sequence? seqFall;
    private Sequence? seqAppear;
    private Sequence? seqBounce;
    private Sequence? seqHint;
    private Sequence? seqDarken;
    private Vector3 position;
    /// <summary>
    /// Chosen in Refresh and kept here, so SpriteForState gives the same trash picture until the
    /// next Show.
    /// </summary>
    private string trashSprite = "trash_0";

    public TypeFruit typeFruit;
    public StateFruit stateFruit;
    public int rank;
    public int healthTrash;
    public bool CanCombo;
    /// <summary>
    /// Distance covered in one fixed step, not in one second; it grows by the step length on each
    /// step of a fall.
    /// </summary>
    public float speed;
    /// <summary>
    /// Differs from pos_stable from the moment FallTo is called until Land makes them equal again;
    /// IsMoving relies on that gap.
    /// </summary>
    public Vector3 pos_fallTo;
    public Vector3 pos_stable;
    public bool isFalling;
    public bool isAnimating;
    /// <summary>
    /// Sideways displacement added to pos_stable while the piece is not falling; it never changes
    /// pos_stable itself.
    /// </summary>
    public Vector2 offset_shockwave;
    public float timerOffset;

    public Fruit(ManagerGame game, WorldNode parent, int index)
    {
        this.game = game;
        fall = new FallRoutine(this);
        bounce = new BounceRoutine(this);
        darken = new DarkenRoutine(this);
        appear = new AppearRoutine(this);
        hintPulse = new HintPulse(this);
        // The piece's sequences are made with it, so its first fall, bounce or hint in a session allocates nothing.
        var scheduler = game.Loop.Scheduler;
        seqFall = scheduler.Prepare(this);
        seqAppear = scheduler.Prepare(this);
        seqBounce = scheduler.Prepare(this);
        seqHint = scheduler.Prepare(this);
        seqDarken = scheduler.Prepare(this);
        Node = parent.Add(new WorldNode($"piece_{index}") { Size = new Vector2(0.46f, 0.46f), RaycastTarget = true });
        // Flash 0 and brightness 1 are the neutral values that the animations return to.
        Material = new Material("piece");
        Material.SetFloat("_flashAmt", 0f);
        Material.SetFloat("_brightnessAmt", 1f);
        Node.Material = Material;
        RankLabel = Node.Add(new WorldTextNode("rank") { FontSize = 44f, ScreenOffset = new Vector2(0f, -34f), Color = Rgba.White });
        RankLabel.SetActive(false);
        TrashLabel = Node.Add(new WorldTextNode("health") { FontSize = 46f, ScreenOffset = new Vector2(28f, 28f), Color = Rgba.FromHex("#FFEB3B") });
        TrashLabel.SetActive(false);
        Node.Click += _ => OnClicked();
    }

    public WorldNode Node { get; }

    /// <summary>The piece's own material copy, so its flash and brightness are its own.</summary>
    public Material Material { get; }

    public WorldTextNode RankLabel { get; }

    public WorldTextNode TrashLabel { get; }

    /// <summary>
    /// Moves the piece and its node but not pos_stable. Unless the piece is falling, the next
    /// FixedStep takes X and Y from pos_stable again and keeps only the height, so a lasting move
    /// goes through Show or FallTo.
    /// </summary>
    public Vector3 Position
    {
        get => position;
        set
        {
            position = value;
            Node.LocalPosition = BoardToWorld(value);
        }
    }

    public string CurrentSprite => Node.Sprite ?? string.Empty;

    /// <summary>Board space to world space (Y up): the rows run away from the camera, the height goes up.</summary>
    public static Vector3 BoardToWorld(Vector3 board) => new(board.X, board.Z, -board.Y);

    /// <summary>
    /// The distance test covers the wait before a delayed fall, when isFalling is still false but
    /// the target is already set. Bounce, hint and darkening do not count as moving.
    /// </summary>
    public bool IsMoving() => isAnimating || isFalling || Vector3.Distance(pos_stable, pos_fallTo) > 0.00001f;

    /// <summary>Shows the piece the rules put in a cell, standing at the position.</summary>
    public void Show(Vector3 pos, TypeFruit kind, StateFruit state, int savedRank, int savedHealthTrash)
    {
        // The position must be set before Refresh, which copies it into both pos_stable and
        // pos_fallTo so the piece counts as at rest.
        Position = pos;
        typeFruit = kind;
        stateFruit = state;
        SetRank(savedRank);
        healthTrash = state == StateFruit.Trsh ? savedHealthTrash : 0;
        CanCombo = false;
        RefreshTrashLabel();
        Refresh();
    }

    /// <summary>The piece a saved cell describes.</summary>
    public void Init(Vector3 pos, string kindName, StateFruit state, int savedRank, int savedHealthTrash) =>
        Show(pos, Enum.Parse<TypeFruit>(kindName), state, savedRank, savedHealthTrash);

    private void Refresh()
    {
        pos_stable = position;
        pos_fallTo = position;
        speed = 0f;
        isFalling = false;
        isAnimating = false;
        Material.SetFloat("_flashAmt", 0f);
        if (stateFruit == StateFruit.Trsh)
        {
            var trash = game.Holder.Sprites.Trash;
            // The picture comes from the presentation random source and is drawn again at each
            // Show, so a piece restored from a save may look different from before.
            trashSprite = trash[GameRandom.Presentation.Range(0, trash.Length)];
        }
        Node.Sprite = SpriteForState();
    }

    /// <summary>
    /// The enum value is the index into the sprite arrays, so their order must follow TypeFruit.
    /// Any state not listed gets the fruit picture.
    /// </summary>
    private string SpriteForState() => stateFruit switch
    {
        StateFruit.Flwr => FruitKinds.FlowerSprites[(int)typeFruit],
        StateFruit.Plnt => FruitKinds.PlantSprites[(int)typeFruit],
        StateFruit.Trsh => trashSprite,
        _ => FruitKinds.FruitSprites[(int)typeFruit],
    };

    /// <summary>
    /// Kind and state change immediately, while the old picture stays until the swell is half done.
    /// The rank goes back to 0 here, whereas SetAsFlower and SetAsPlant keep it.
    /// </summary>
    public void SetAsFruit(TypeFruit kind)
    {
        typeFruit = kind;
        stateFruit = StateFruit.Frt;
        SetRank(0);
        healthTrash = 0;
        RefreshTrashLabel();
        CanCombo = false;
        StartAppear(IE_AnimateFruit());
    }

    public void SetAsFlower(TypeFruit kind, bool isDelayed)
    {
        typeFruit = kind;
        stateFruit = StateFruit.Flwr;
        healthTrash = 0;
        RefreshTrashLabel();
        CanCombo = false;
        StartAppear(IE_AnimateSpecial(FruitKinds.FlowerSprites[(int)kind], isDelayed));
    }

    public void SetAsPlant(TypeFruit kind, bool isDelayed)
    {
        typeFruit = kind;
        stateFruit = StateFruit.Plnt;
        healthTrash = 0;
        RefreshTrashLabel();
        CanCombo = false;
        StartAppear(IE_AnimateSpecial(FruitKinds.PlantSprites[(int)kind], isDelayed));
    }

    /// <summary>
    /// Holds the rank within 0 to 3, the range of RankTexts: 5 becomes 3 and -1 becomes 0. Rank 0
    /// hides the label.
    /// </summary>
    public void SetRank(int value)
    {
        rank = Math.Min(value, 3);
        if (rank < 0) rank = 0;
        RankLabel.Text = RankTexts[rank];
        RankLabel.SetActive(rank > 0);
    }

    /// <summary>
    /// With isDelta the amount is added, otherwise it replaces the health. Trash at 3 given -1 goes
    /// to 2 and stays trash; given -2 more it reaches 0 and turns into a fruit of the given kind,
    /// which is used only in that case.
    /// </summary>
    public void UpdateTrashHealth(int amount, bool isDelta, TypeFruit kind)
    {
        healthTrash = isDelta ? healthTrash + amount : amount;
        TrashLabel.SetActive(healthTrash > 0);
        if (stateFruit != StateFruit.Trsh) return;
        if (healthTrash <= 0)
        {
            SetAsFruit(kind);
            Manager_VisualEffects.Instance?.CreatePop(this);
            Sounds.Play(SoundId.Sound_FlowerChange);
            return;
        }
        RefreshTrashLabel();
    }

    private void RefreshTrashLabel()
    {
        TrashLabel.SetActive(healthTrash > 0);
        // The label shows one less than the health: 2 reads "1" and 5 reads "4", while 1 shows no
        // number. Health above 16 stays at "15", the last prepared text.
        TrashLabel.Text = healthTrash >= 2 ? HealthTexts[Math.Min(healthTrash - 1, HealthTexts.Length - 1)] : string.Empty;
    }

    /// <summary>
    /// The target is set at once, so IsMoving is true during the delay as well. A piece already
    /// falling stops, waits out the new delay and gathers speed from zero again.
    /// </summary>
    public void FallTo(Vector3 target, float delay, bool withCombo)
    {
        pos_fallTo = target;
        isFalling = false;
        speed = 0f;
        GameLoop.Current.Scheduler.Restart(ref seqFall, fall.Begin(delay, withCombo), this);
    }

    // The piece's frequent animations are routines of its own, run again in their own sequences,
    // so a move's falls, landings and darkening allocate nothing.
    private readonly FallRoutine fall;
    private readonly BounceRoutine bounce;
    private readonly DarkenRoutine darken;

    /// <summary>Waits out the delay, then lets the piece fall (and take part in the cascade).</summary>
    private sealed class FallRoutine(Fruit fruit) : Routine
    {
        private float delay;
        private bool withCombo;

        public FallRoutine Begin(float delay, bool withCombo)
        {
            this.delay = delay;
            this.withCombo = withCombo;
            FromStart();
            return this;
        }

        public override bool MoveNext()
        {
            // Step 0 with a delay yields the wait once and resumes at step 1. With a delay of zero
            // or less the fall begins on the first call. Step 2 marks the routine as done, so a
            // further call does not raise the flags again.
            if (step == 0 && delay > 0f)
            {
                step = 1;
                Current = WaitSeconds(delay);
                return true;
            }
            if (step == 2) return false;
            step = 2;
            Current = null;
            fruit.isFalling = true;
            // Only pieces in the fruit state join the combo; a falling flower, plant or trash
            // leaves CanCombo as it was.
            if (withCombo && fruit.stateFruit == StateFruit.Frt) fruit.CanCombo = true;
            return false;
        }
    }

    private const float QUARTER_SECOND = 0.25f;

    private sealed class BounceRoutine(Fruit fruit) : FrameTween
    {
        protected override void Show(float t)
        {
            var curve = fruit.game.Holder.curve_expoBounce;
            var f = t / Duration;
            // Height reads the curve half a cycle ahead of width, so the two stretch at different
            // moments. The height's input runs from 0.5 to 1.5, so the curve must give useful
            // values beyond 1.
            fruit.Node.LocalScale = new Vector3(curve.Evaluate(f), curve.Evaluate(f + 0.5f), 1f);
        }

        protected override void Finish() => fruit.Node.LocalScale = Vector3.One;
    }

    private sealed class DarkenRoutine(Fruit fruit) : FrameTween
    {
        protected override void Show(float t) =>
            fruit.Material.SetFloat("_brightnessAmt", 1f - fruit.game.Holder.curve_expoEaseOut.Evaluate(t / Duration));

        /// <summary>
        /// Sets the exact end value, as the last frame may not fall on the full duration. The piece
        /// stays dark until Animate_Lighten or StopAllAnimations.
        /// </summary>
        protected override void Finish() => fruit.Material.SetFloat("_brightnessAmt", 0f);
    }

    /// <summary>One physics step: the fall and the shockwave's return.</summary>
    public void FixedStep(float step)
    {
        if (isFalling)
        {
            var toTarget = pos_fallTo - position;
            var distance = toTarget.Length();
            // Moves by speed towards the target without passing it, and a zero distance never
            // reaches the division. Speed starts at 0, so with a step of 0.02 the moves are 0,
            // 0.02, 0.04 and so on. A drop of 0.5 has covered 0.42 after seven steps; the 0.08
            // left is within the speed of 0.12, so Land snaps the piece to its target.
            var next = distance <= speed || distance == 0f ? pos_fallTo : position + toTarget / distance * speed;
            position = next;
            if (Vector3.Distance(position, pos_fallTo) > speed)
            {
                speed += step;
            }
            else
            {
                Land();
            }
        }
        if (timerOffset > 0f)
        {
            timerOffset -= step;
            var f = Ease.Clamp01(1f - timerOffset);
            // Blends from the current offset, not the first one, so the return speeds up. With a
            // step of 0.02 the first step keeps 98 percent and the second 96 percent of that;
            // halfway through the second, each step halves what is left.
            offset_shockwave = Vector2.Lerp(offset_shockwave, Vector2.Zero, f);
        }
        else
        {
            offset_shockwave = Vector2.Zero;
        }
        // Tested again because Land may have ended the fall in this same step; the offset then
        // applies at once. A falling piece ignores the offset, though its timer keeps running.
        if (!isFalling)
        {
            position = new Vector3(pos_stable.X + offset_shockwave.X, pos_stable.Y + offset_shockwave.Y, position.Z);
        }
        Node.LocalPosition = BoardToWorld(position);
    }

    private void Land()
    {
        if (stateFruit == StateFruit.Trsh)
        {
            Sounds.Play(SoundId.Sound_TrashHit);
        }
        else
        {
            GameLoop.Current.Scheduler.Restart(ref seqBounce, bounce.Begin(QUARTER_SECOND), this);
            Sounds.Play(SoundId.Sound_FruitHit);
        }
        // Making the resting place equal to the target is what ends IsMoving, and it must come
        // before FixedStep next rebuilds the position from pos_stable.
        pos_stable = pos_fallTo;
        position = pos_fallTo;
        isFalling = false;
        Node.LocalPosition = BoardToWorld(position);
        Manager_VisualEffects.Instance?.Create_Splash(this);
    }

    public void Add_Offset_Shockwave(Vector2 push)
    {
        // Pushes add up, and each restarts the return time. A push of 32 shifts the piece by 0.5,
        // the distance between two cells.
        offset_shockwave += push / 64f;
        timerOffset = DURATION_OFFSET_RETURN;
    }

    public void AnimateHint()
    {
        GameLoop.Current.Scheduler.Restart(ref seqHint, hintPulse.Begin(), this);
    }

    public void AnimateHint_Stop()
    {
        // The pulse never ends by itself, and stopping it leaves the last flash value on the
        // material, so that is cleared next.
        seqHint?.Stop();
        Material.SetFloat("_flashAmt", 0f);
    }

    public void Animate_Darken()
    {
        GameLoop.Current.Scheduler.Restart(ref seqDarken, darken.Begin(QUARTER_SECOND), this);
    }

    public void Animate_Lighten()
    {
        // The darkening must stop first, or its next frame would overwrite the full brightness.
        seqDarken?.Stop();
        Material.SetFloat("_brightnessAmt", 1f);
    }

    /// <summary>Shows or hides the piece; a hidden piece returns to full size and no flash.</summary>
    public void SetVisible(bool visible)
    {
        Node.SetActive(visible);
        if (visible) return;
        Node.LocalScale = Vector3.One;
        Material.SetFloat("_flashAmt", 0f);
    }

    /// <summary>Ends every running animation and fall at once (the piece goes back to the pool).</summary>
    public void StopAllAnimations()
    {
        // Stopped routines do not reach their own finish, so their flags, scale and material
        // values are reset here by hand. Brightness matters most, since Show does not restore it.
        GameLoop.Current.Scheduler.StopAll(this);
        // The stopped sequences stay in their fields, to be run again.
        isAnimating = false;
        isFalling = false;
        Node.LocalScale = Vector3.One;
        Material.SetFloat("_flashAmt", 0f);
        Material.SetFloat("_brightnessAmt", 1f);
    }

    private void OnClicked()
    {
        // The cell is worked out at the moment of the tap, so a reused or fallen piece reports
        // where it is now.
        var (x, y) = CellOf(position);
        game.TapFruit(x, y);
    }

    /// <summary>The cell of a board position, halfway values going to the even index.</summary>
    public static (int x, int y) CellOf(Vector3 boardPosition)
    {
        // Cells are half a unit apart, hence the factor 2. An offset sum of 0.25 doubles to 0.5
        // and gives 0, while 0.75 doubles to 1.5 and gives 2.
        var x = (int)MathF.Round(2f * (boardPosition.X + ManagerGame.OFFSET_TILES.X), MidpointRounding.ToEven);
        var y = (int)MathF.Round(2f * (boardPosition.Y + ManagerGame.OFFSET_TILES.Y), MidpointRounding.ToEven);
        return (x, y);
    }

    private void StartAppear(IEnumerator routine)
    {
        // A run cut short by the restart never reaches FinishAppear, so its flag is cleared here;
        // the new run raises it in its first step.
        isAnimating = false;
        GameLoop.Current.Scheduler.Restart(ref seqAppear, routine, this);
    }

    private IEnumerator IE_AnimateFruit() =>
        appear.Begin(FruitKinds.FruitSprites[(int)typeFruit], swapFraction: 0.5f, isDelayed: false, startScale: game.Holder.curve_expoSwell.Evaluate(0f));

    /// <summary>
    /// Starting at scale 0 hides the piece during the optional wait, and the new picture comes in
    /// after a quarter of the swell, 0.125 seconds.
    /// </summary>
    private IEnumerator IE_AnimateSpecial(string sprite, bool isDelayed) =>
        appear.Begin(sprite, swapFraction: 0.25f, isDelayed, startScale: 0f);

    private readonly AppearRoutine appear;

    /// <summary>The piece swells in with a white flash; its new picture shows once the given share of the time has passed.</summary>
    private sealed class AppearRoutine(Fruit fruit) : Routine
    {
        private const float DURATION = 0.5f;
        private string sprite = string.Empty;
        private float swapFraction;
        private bool isDelayed;
        private float startScale;
        private bool swapped;
        private float t;

        public IEnumerator Begin(string sprite, float swapFraction, bool isDelayed, float startScale)
        {
            this.sprite = sprite;
            this.swapFraction = swapFraction;
            this.isDelayed = isDelayed;
            this.startScale = startScale;
            return FromStart();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    fruit.isAnimating = true;
                    fruit.SetScale(startScale);
                    step = 1;
                    if (isDelayed)
                    {
                        Current = WaitSeconds(0.25f);
                        return true;
                    }
                    goto case 1;
                case 1:
                    Current = null;
                    // During a frenzy the swell is skipped and the piece takes its final look at
                    // once.
                    if (fruit.game.isFrenzying) return Finish();
                    swapped = false;
                    t = 0f;
                    step = 2;
                    break;
                case 2:
                    t += GameLoop.Current.Clock.DeltaTime;
                    break;
                default:
                    return false;
            }
            if (t >= DURATION) return Finish();
            var f = t / DURATION;
            fruit.SetScale(fruit.game.Holder.curve_expoSwell.Evaluate(f));
            // Flash falls in a straight line from 16 at the start to 8 halfway and 0 at the end.
            fruit.Material.SetFloat("_flashAmt", 16f * (1f - f));
            if (!swapped && f >= swapFraction)
            {
                fruit.Node.Sprite = sprite;
                swapped = true;
            }
            return true;
        }

        private bool Finish()
        {
            // Step 3 leads to the default case, so later calls end at once. FinishAppear sets the
            // sprite again, which covers a long frame that jumped past the swap point.
            step = 3;
            fruit.FinishAppear(sprite);
            return false;
        }
    }

    private void FinishAppear(string sprite)
    {
        Material.SetFloat("_flashAmt", 0f);
        SetScale(1f);
        Node.Sprite = sprite;
        isAnimating = false;
    }

    private readonly HintPulse hintPulse;

    /// <summary>The hint's flash pulsing every half second, held at its start while a tutorial shows.</summary>
    private sealed class HintPulse(Fruit fruit) : Routine
    {
        private const float PERIOD = 0.5f;
        private float t;
        private bool begun;

        public IEnumerator Begin()
        {
            t = 0f;
            begun = false;
            return this;
        }

        public override bool MoveNext()
        {
            // The first call after Begin shows the curve at time 0; time is added only from the
            // second call on.
            if (begun)
            {
                t += GameLoop.Current.Clock.DeltaTime;
                if (t >= PERIOD) t = 0f;
            }
            begun = true;
            if (Ui.ManagerTutorial.IsShowingTutorial) t = 0f;
            fruit.Material.SetFloat("_flashAmt", Ease.Clamp01(fruit.game.Holder.curve_expoPulse.Evaluate(t / PERIOD)));
            return true;
        }
    }

    private void SetScale(float s) => Node.LocalScale = new Vector3(s, s, s);

    private static string[] BuildHealthTexts()
    {
        var texts = new string[16];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
