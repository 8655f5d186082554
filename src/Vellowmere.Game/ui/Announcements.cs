using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;

namespace Vellowmere.Game.Ui;

/// <summary>How a reward reads in the announcement: an item received or a feature unlocked, its icon, label and description.</summary>
public readonly record struct RewardLook(bool IsUnlock, string Sprite, string Label, string Description);

/// <summary>
/// The HUD's notices: the announcement popup through which every part of the game tells the
/// player what they received, unlocked, shared or missed; the gold and diamond counters with
/// their gain buffers and pulses; and the notification dots on the bottom buttons.
/// </summary>
public sealed class Announcements : IUpdatable
{
    public const string TITLE_YOU_GOT = "You Got";
    public const string TITLE_YOU_UNLOCKED = "You Unlocked";
    public const string DOT_REWARDS = "notif_rewards";
    public const string DOT_SOCIAL = "notif_social";
    public const string DOT_DECORS = "notif_decors";

    private const string PANEL_GOT = "panel_Got";
    private static readonly Rgba TextBrown = Rgba.FromHex("#4E342E");
    private static readonly Rgba TextSoft = Rgba.FromHex("#6D4C41");
    private static readonly Rgba DotRed = Rgba.FromHex("#E53935");

    // Indexed by TypeReward.
    private static readonly RewardLook[] Looks =
    {
        new(false, "boost_match2", "Match-2 Boost", "use it from the Shop"),
        new(false, "boost_fruits", "x2 Fruit Boost", "use it from the Shop"),
        new(false, "boost_flowerUp", "Flower Up Boost", "use it from the Shop"),
        new(false, "boost_equalizer", "Equalizer Boost", "use it from the Shop"),
        new(false, "flute1", "Wooden Flute", "attracts specific animals"),
        new(false, "flute2", "Silver Flute", "attracts specific animals"),
        new(false, "flute3", "Golden Flute", "attracts specific animals"),
        new(false, "gold", string.Empty, string.Empty),
        new(false, "diamond", string.Empty, string.Empty),
        new(false, "decor_set", "Decor Set", "design each decor set differently"),
        new(true, "rewards", "Rewards", "play to earn rewards"),
        new(true, "social", "Social", "community chest & friends list"),
        new(true, "shop", "Shop (Boosts, Gold, Diamonds)", "gameplay boosts. resource packs"),
        new(true, "quests", "Quests", "earn rewards for certain animals"),
        new(true, "shop", "Shop (Flutes, Bundles)", "instantly call certain animals. daily deals"),
        new(true, "remake_flower_pattern", "Remake Flower Pattern", "tap on the pattern below the animal"),
        new(true, "win_streak_rewards", "Win Streak Rewards", "earn premium rewards with high win streaks"),
        new(true, "win_point_bonus", "Win Point Bonus", "wins give a temporary point bonus"),
        new(false, "boost_x2gold", "x2 Gold Boost", "use it from the Shop"),
        new(false, "boost_noAds", "No Ads Boost", "use it from the Shop"),
    };

    private readonly GameLoop loop;
    private readonly HudCounter? gold;
    private readonly HudCounter? diamonds;
    private readonly NotifDot dotRewards = new("btn_rewards", DOT_REWARDS);
    private readonly NotifDot dotSocial = new("btn_friends", DOT_SOCIAL);
    private readonly NotifDot dotDecors = new("btn_decor", DOT_DECORS);
    private ImageNode? panelGot;
    private ImageNode? ownPopup;

    public Announcements(GameLoop loop, HudCounter? gold = null, HudCounter? diamonds = null)
    {
        this.loop = loop;
        this.gold = gold;
        this.diamonds = diamonds;
        Instance = this;
        ResolveTexts();
        dotRewards.Resolve(loop.Scene.Canvas);
        dotSocial.Resolve(loop.Scene.Canvas);
        dotDecors.Resolve(loop.Scene.Canvas);
        loop.Register(this);
    }

    public static Announcements? Instance { get; private set; }

    /// <summary>The announcement's title, item line and description.</summary>
    public TextNode txt_got { get; private set; } = null!;

    public TextNode txt_gotItem { get; private set; } = null!;

    public TextNode txt_gotDesc { get; private set; } = null!;

    /// <summary>The sprite tag the text renderer draws as an inline icon.</summary>
    public static string SpriteTag(string sprite) => "<sprite name=\"" + sprite + "\">";

    /// <summary>How a reward kind reads; false for a kind the announcement does not know.</summary>
    public static bool TryGetRewardLook(TypeReward type, out RewardLook look)
    {
        var i = (int)type;
        if (i < 0 || i >= Looks.Length)
        {
            look = default;
            return false;
        }
        look = Looks[i];
        return true;
    }

    /// <summary>The reward's icon tag, then a space and its label when it has one.</summary>
    public static string ItemText(in RewardLook look) =>
        look.Label.Length > 0 ? SpriteTag(look.Sprite) + " " + look.Label : SpriteTag(look.Sprite);

    /// <summary>What precedes an item: "a " ("an " for the Equalizer) for a single one, else the quantity and a space.</summary>
    public static string QuantityPrefix(Reward reward)
    {
        if (reward.quantity < 2) return reward.typeReward == TypeReward.Boost_Equalizer ? "an " : "a ";
        return string.Format(CultureInfo.CurrentCulture, "{0:n0} ", reward.quantity);
    }

    // ---- Announcements ----

    /// <summary>Announces a reward from the gift display: an item received or a feature unlocked.</summary>
    public void OpenGot(Reward reward)
    {
        ResolveTexts();
        if (!TryGetRewardLook(reward.typeReward, out var look))
        {
            // An unknown kind keeps the title and description already there.
            txt_gotItem.Text = string.Empty;
            Open();
            return;
        }
        if (look.IsUnlock) Show(TITLE_YOU_UNLOCKED, ItemText(look), look.Description);
        else Show(TITLE_YOU_GOT, QuantityPrefix(reward) + ItemText(look), look.Description);
    }

    public void OpenGot_Allfruit() =>
        Show("You got", "an " + SpriteTag("allfruit") + " Allfruit", "use it when an animal leaves");

    public void OpenGot_Clipboard_WinStreak() =>
        Show("Share", "your win streak has been copied to the clipboard", "paste it to any social media");

    public void OpenGot_Clipboard_Bestiary() =>
        Show("Share", "your bestiary has been copied to the clipboard", "paste it to any social media");

    public void OpenGot_Screenshot() =>
        Show("Share", "your decors have been photographed and saved to your device", "upload it to any social media");

    public void OpenGot_Clipboard_ID() =>
        Show("ID", "your ID has been copied to the clipboard", "send it to your friends so they can add you");

    public void OpenGot_IDDoesNotExist() =>
        Show("ID Doesn't Exist", "the ID you gave may be invalid or has not been signed up", string.Empty);

    public void OpenGot_AlreadyFriends() =>
        Show("Already Friends", "your friend is already on your friends list", string.Empty);

    public void OpenGot_FriendAdded() =>
        Show("Friend Added", "you can now work together on the community chest", string.Empty);

    public void OpenGot_AlreadyFriendRequested() =>
        Show("Already Requested", "your friend already has your request", string.Empty);

    public void OpenGot_FriendRequestSent() =>
        Show("Friend Request Sent", "wait for your friend to also add you", string.Empty);

    public void OpenGot_VideoAd_Unavailable() =>
        Show("Video Ad Unavailable", "we're sorry for the inconvenience...", "please try again later");

    public void OpenGot_TakeABreak() =>
        Show("Take a Break", "you've been playing for a while", "we hope you're having fun!");

    /// <summary>"Welcome Back": the animals that arrived while the game was closed.</summary>
    public void OpenGot_AnimalsOffline(int count) =>
        Show("Welcome Back",
            count == 1 ? "1 animal appeared" : string.Format(CultureInfo.CurrentCulture, "{0} animals appeared", count),
            "while you were away");

    /// <summary>The extra level-up made the animal queue longer.</summary>
    public void OpenGot_AnimalQueueMaxIncreased(int queueMax) =>
        Show("Level Up", string.Format(CultureInfo.CurrentCulture, "animal queue size increased to {0}", queueMax), string.Empty);

    public void OpenGot_AnimalQueueMaxIncreased() =>
        OpenGot_AnimalQueueMaxIncreased(ManagerGlobal.Instance?.AnimalQueueMax ?? 0);

    /// <summary>Records that could not be read at start: which, whether their last good copy or a new start took their place, and where the damaged files are kept.</summary>
    public void OpenGot_RecordsRecovered(IReadOnlyList<Save.RecordRecovery> recovered)
    {
        var restored = recovered.Where(r => r.FromPrevious).Select(r => SaveNotices.Describe(r.Record)).Distinct().ToList();
        var renewed = recovered.Where(r => !r.FromPrevious).Select(r => SaveNotices.Describe(r.Record)).Distinct().ToList();
        var lines = new List<string>();
        if (restored.Count > 0) lines.Add(restored.Count == 1 ? $"your {restored[0]} could not be read, so its last good copy is back" : $"your {Join(restored)} could not be read, so their last good copies are back");
        if (renewed.Count > 0) lines.Add($"your {Join(renewed)} could not be read and started again");
        var folder = recovered.Select(r => r.KeptAs).FirstOrDefault(k => k != null) is { } kept ? Path.GetDirectoryName(kept) : null;
        Show("Save Repaired", string.Join("; ", lines),
            folder != null ? $"the damaged files were kept in {folder}" : "the damaged files could not be moved and were left where they were");
    }

    private static string Join(List<string> names) =>
        names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];

    private void Show(string title, string item, string description)
    {
        ResolveTexts();
        txt_got.Text = title;
        txt_gotItem.Text = item;
        txt_gotDesc.Text = description;
        Open();
    }

    // The card's height: a description needs the full card; without one the item line sits
    // centred under the title in a shorter card, with no empty half under it.
    private const float GOT_HEIGHT = 720f;
    private const float GOT_HEIGHT_ITEM_ONLY = 480f;
    private const float ITEM_OFFSET = 70f;

    private void Open()
    {
        FitToTexts();
        if (ManagerUI.Instance is { } ui) ui.Set_StateMenu(StateMenu.Got);
        if (panelGot == null) ownPopup?.SetActive(true);
    }

    private void FitToTexts()
    {
        if ((panelGot ?? ownPopup) is not { } card) return;
        var itemOnly = string.IsNullOrEmpty(txt_gotDesc.Text);
        card.SizeDelta = new Vector2(card.SizeDelta.X, itemOnly ? GOT_HEIGHT_ITEM_ONLY : GOT_HEIGHT);
        txt_gotItem.AnchoredPosition = new Vector2(0f, itemOnly ? 0f : ITEM_OFFSET);
    }

    /// <summary>
    /// Puts the three texts in the menus' announcement panel when it exists, else in a popup of
    /// our own, which then shows while the announcement state is current.
    /// </summary>
    private void ResolveTexts()
    {
        if (panelGot != null && panelGot.Parent != null) return;
        var canvas = loop.Scene.Canvas;
        panelGot = canvas.Find<ImageNode>(PANEL_GOT);
        if (panelGot != null)
        {
            var content = DirectChild(panelGot, "content") as RectNode ?? panelGot;
            txt_got = panelGot.Find<TextNode>("txt_got") ?? Title(content);
            txt_gotItem = Adopt(content, panelGot.Find<TextNode>("txt_gotItem") ?? ItemLine());
            txt_gotDesc = Adopt(content, panelGot.Find<TextNode>("txt_gotDesc") ?? DescriptionLine());
            ownPopup?.SetActive(false);
            return;
        }
        if (ownPopup != null) return;
        ownPopup = canvas.Add(new ImageNode("popup_got") { Color = new Rgba(1f, 0.98f, 0.93f, 0.98f), CornerRadius = 48f, RaycastTarget = true });
        ownPopup.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(880f, 720f));
        txt_got = Title(ownPopup);
        txt_gotItem = Adopt(ownPopup, ItemLine());
        txt_gotDesc = Adopt(ownPopup, DescriptionLine());
        ownPopup.SetActive(false);
    }

    private static Node? DirectChild(Node parent, string name)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Name == name) return children[i];
        return null;
    }

    private static TextNode Adopt(Node parent, TextNode text)
    {
        if (text.Parent == null) parent.Add(text);
        return text;
    }

    private static TextNode Title(RectNode parent)
    {
        var title = parent.Add(new TextNode("txt_got") { FontSize = 60f, Color = TextBrown });
        title.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(640f, 80f), new Vector2(0.5f, 1f));
        return title;
    }

    private static TextNode ItemLine()
    {
        var item = new TextNode("txt_gotItem") { FontSize = 54f, Color = TextBrown };
        item.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(780f, 200f));
        return item;
    }

    private static TextNode DescriptionLine()
    {
        var description = new TextNode("txt_gotDesc") { FontSize = 40f, Color = TextSoft, Bold = false };
        description.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(780f, 140f));
        return description;
    }

    // ---- Counters ----

    /// <summary>A gold gain waits in the "+" buffer and flows into the total a second after the board rests.</summary>
    public void UpdateBuffer_Gold(int gain) => gold?.UpdateBuffer(gain);

    /// <summary>A diamond gain waits in its buffer for a second, board or not.</summary>
    public void UpdateBuffer_Diamonds(int gain) => diamonds?.UpdateBuffer(gain);

    /// <summary>Sets the gold total (thousands-separated) and shows the counter unless it reads "0" with nothing buffered.</summary>
    public void UpdateText_Gold(string text) => gold?.UpdateText(text);

    public void UpdateText_Diamonds(string text) => diamonds?.UpdateText(text);

    /// <summary>Flying coins reached the counter: its icon swells by the amount.</summary>
    public void Animate_Pump_Gold(int amount) => gold?.Pump(amount);

    public void Animate_Pump_Diamond(int amount) => diamonds?.Pump(amount);

    // ---- Notification dots ----

    /// <summary>The reward track has something to claim.</summary>
    public void UpdateNotif_Rewards(bool b) => Request(dotRewards, b);

    /// <summary>The community chest has something to claim; shown only from decor level 7 on.</summary>
    public void UpdateNotif_Social(bool b) => Request(dotSocial, b);

    /// <summary>A decor level-up waits; shown only while the main button offers to decorate.</summary>
    public void UpdateNotif_Decors(bool b) => Request(dotDecors, b);

    public bool IsNotifShown_Rewards => dotRewards.IsShown;

    public bool IsNotifShown_Social => dotSocial.IsShown;

    public bool IsNotifShown_Decors => dotDecors.IsShown;

    private void Request(NotifDot dot, bool b)
    {
        dot.Requested = b;
        dot.Resolve(loop.Scene.Canvas);
        ApplyDots();
    }

    private void ApplyDots()
    {
        var level = ManagerGlobal.Instance?.DecorLevel ?? 0;
        var decorating = ManagerUI.Instance is not { MainButtonContext: ManagerUI.CONTEXT_BACK };
        dotRewards.Apply(dotRewards.Requested);
        dotSocial.Apply(dotSocial.Requested && level >= ManagerGlobal.LEVEL_SOCIAL);
        dotDecors.Apply(dotDecors.Requested && decorating);
    }

    /// <summary>Keeps the conditional dots in step with the decor level and the main button, and our own popup with the state.</summary>
    public void Update()
    {
        ApplyDots();
        if (panelGot == null && ownPopup != null && ManagerUI.Instance is { } ui)
        {
            var shown = ui.StateMenu == StateMenu.Got;
            if (ownPopup.ActiveSelf != shown) ownPopup.SetActive(shown);
        }
    }

    /// <summary>A small red dot in a bottom button's top right corner; it also makes the button flash.</summary>
    private sealed class NotifDot(string buttonName, string dotName)
    {
        private ButtonNode? button;
        private ImageNode? dot;

        public bool Requested;

        public bool IsShown { get; private set; }

        public void Resolve(RectNode canvas)
        {
            if (dot != null && button?.Parent != null) return;
            button = canvas.Find<ButtonNode>(buttonName);
            if (button == null) return;
            dot = button.Find<ImageNode>(dotName);
            if (dot == null)
            {
                dot = button.Add(new ImageNode(dotName) { Color = DotRed, CornerRadius = 18f });
                dot.Place(Vector2.One, new Vector2(-14f, -14f), new Vector2(36f, 36f));
            }
            dot.SetActive(IsShown);
        }

        public void Apply(bool shown)
        {
            if (shown == IsShown) return;
            IsShown = shown;
            dot?.SetActive(shown);
            if (button != null) UIButtonLook.Instance?.Of(button)?.UpdateNotif(shown);
        }
    }
}
