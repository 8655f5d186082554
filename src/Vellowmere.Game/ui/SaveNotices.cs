using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Save;

namespace Vellowmere.Game.Ui;

/// <summary>
/// Tells the player about the saves in plain words: a notice that stays on screen while progress
/// cannot be written ("Progress can't be saved: …", the writes retried every few seconds until one
/// succeeds), and, once the game has started, an announcement for records that had to be recovered
/// or started new, naming where the damaged files were kept.
/// </summary>
public sealed class SaveNotices : IUpdatable
{
    public const float RETRY_SECONDS = 5f;
    public const string TEXT_CANNOT_SAVE = "Progress can't be saved: {0}";

    private readonly GameLoop loop;
    private readonly Announcements announcements;
    private readonly Func<bool> hasStarted;
    private readonly ImageNode notice;
    private readonly TextNode noticeText;
    private float nextRetry;
    private int shownVersion = -1;
    private bool toldRecoveries;

    public SaveNotices(GameLoop loop, Announcements announcements, Func<bool> hasStarted)
    {
        this.loop = loop;
        this.announcements = announcements;
        this.hasStarted = hasStarted;
        notice = loop.Scene.Canvas.Add(new ImageNode("save_notice") { Color = new Rgba(0.72f, 0.11f, 0.11f, 0.94f), CornerRadius = 30f });
        notice.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 96f), new Vector2(0.5f, 1f));
        noticeText = notice.Add(new TextNode("save_notice_text") { FontSize = 34f });
        noticeText.Stretch();
        notice.SetActive(false);
    }

    public void Update()
    {
        var health = ManagerSave.Health;
        if (health.FailingCount > 0 && loop.Clock.UnscaledTime >= nextRetry)
        {
            nextRetry = loop.Clock.UnscaledTime + RETRY_SECONDS;
            ManagerSave.RetryFailedWrites();
        }
        if (health.Version != shownVersion)
        {
            shownVersion = health.Version;
            notice.SetActive(health.FailingCount > 0);
            if (health.FailingCount > 0) noticeText.Text = string.Format(TEXT_CANNOT_SAVE, health.FailureReason);
            // Kept on top of the interface, so no panel hides it.
            notice.SetAsLastSibling();
        }
        if (!toldRecoveries && hasStarted())
        {
            toldRecoveries = true;
            var recovered = health.TakeRecoveries();
            if (recovered.Count > 0) announcements.OpenGot_RecordsRecovered(recovered);
        }
    }

    /// <summary>The player's name for what a record holds.</summary>
    public static string Describe(string record) => record switch
    {
        "triggered" => "wallet and win streak",
        "continuous" => "decor progress",
        "game" => "board",
        "bestiary" => "bestiary",
        "rewards" => "reward track",
        "shop" => "shop",
        "decors" => "decorations",
        "scenes" => "scenes",
        "tutorial" => "tips",
        _ => record,
    };
}
