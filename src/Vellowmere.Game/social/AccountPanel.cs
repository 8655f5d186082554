using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Social;

/// <summary>
/// The account part of the Friends panel: the message line; signed out, the email and password
/// fields with Sign Up and Log In; signed in, the player's id with Copy, the name field, Log Out,
/// Delete Account, and the friends-and-chest area below.
/// </summary>
public sealed class AccountPanel : IAccountView
{
    private static readonly Rgba Ink = Rgba.FromHex("#5D4037");
    private readonly MenuPanel panel;

    public AccountPanel(MenuPanel panel, ManagerSocial social)
    {
        this.panel = panel;
        fullHeight = panel.Root.SizeDelta.Y;
        var content = panel.Content;
        txtWarning = content.Add(new TextNode("social_warning", ManagerSocial.TEXT_SIGNED_OUT) { FontSize = 40f, Color = Ink });
        txtWarning.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(880f, 120f), new Vector2(0.5f, 1f));

        conSignedOut = content.Add(new RectNode("social_signed_out"));
        conSignedOut.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(880f, 560f), new Vector2(0.5f, 1f));
        inp_email = Field(conSignedOut, "social_email", "Email", 0f);
        inp_email.MaxLength = 254;
        inp_password = Field(conSignedOut, "social_password", "Password (8 characters or more)", -140f);
        inp_password.IsMasked = true;
        inp_password.MaxLength = 256;
        btnSignUp = Button(conSignedOut, "social_signup", "Sign Up", Rgba.FromHex("#8BC34A"), new Vector2(-225f, BUTTONS_Y_SIGNED_OUT), new Vector2(420f, 110f));
        btnLogIn = Button(conSignedOut, "social_login", "Log In", Rgba.FromHex("#42A5F5"), new Vector2(225f, BUTTONS_Y_SIGNED_OUT), new Vector2(420f, 110f));
        btnSignUp.Clicked += social.SignUp;
        btnLogIn.Clicked += social.LogIn;
        inp_password.Submitted += _ => social.LogIn();

        conSignedIn = content.Add(new RectNode("social_signed_in"));
        conSignedIn.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(880f, 1100f), new Vector2(0.5f, 1f));
        var idLabel = conSignedIn.Add(new TextNode("social_id_label", "Your ID") { FontSize = 36f, Color = Ink });
        idLabel.Place(new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(170f, 100f), new Vector2(0f, 1f));
        txtPlayerID = conSignedIn.Add(new TextNode("social_id", string.Empty) { FontSize = 26f, Color = Ink });
        txtPlayerID.Place(new Vector2(0f, 1f), new Vector2(180f, 0f), new Vector2(500f, 100f), new Vector2(0f, 1f));
        btnCopyID = Button(conSignedIn, "social_copy_id", "Copy", Rgba.FromHex("#FFB300"), new Vector2(360f, -50f), new Vector2(160f, 90f));
        btnCopyID.Clicked += social.CopyID;
        inp_name = Field(conSignedIn, "social_name", "Your name", -130f);
        inp_name.MaxLength = 24;
        inp_name.TextChanged += social.UpdateName;
        btnLogOut = Button(conSignedIn, "social_logout", "Log Out", Rgba.FromHex("#EF6C00"), new Vector2(-225f, BUTTONS_Y_SIGNED_IN), new Vector2(420f, 110f));
        btnDeleteAccount = Button(conSignedIn, "social_delete_account", "Delete Account", Rgba.FromHex("#B71C1C"), new Vector2(225f, BUTTONS_Y_SIGNED_IN), new Vector2(420f, 110f));
        btnLogOut.Clicked += social.LogOut;
        btnDeleteAccount.Clicked += social.DeleteAccount;
        rtContentAll = conSignedIn.Add(new ScrollViewNode("social_content") { ClipsContent = true });
        rtContentAll.Place(new Vector2(0.5f, 1f), new Vector2(0f, CONTENT_TOP), new Vector2(880f, CONTENT_HEIGHT), new Vector2(0.5f, 1f));
        rtContentAll.SetActive(false);
        conSignedIn.SetActive(false);
        FitPanel();
        social.View = this;
    }

    public TextNode txtWarning { get; }
    public TextNode txtPlayerID { get; }
    public TextFieldNode inp_email { get; }
    public TextFieldNode inp_password { get; }
    public TextFieldNode inp_name { get; }
    public ButtonNode btnSignUp { get; }
    public ButtonNode btnLogIn { get; }
    public ButtonNode btnCopyID { get; }
    public ButtonNode btnLogOut { get; }
    public ButtonNode btnDeleteAccount { get; }
    public RectNode conSignedOut { get; }
    public RectNode conSignedIn { get; }
    /// <summary>The friends-and-chest content, shown once the player may see it.</summary>
    public ScrollViewNode rtContentAll { get; }

    public bool IsShown => panel.IsOpen;
    public string Email => inp_email.Text.Trim();
    public string Password => inp_password.Text;

    public void ShowWarning(string text)
    {
        txtWarning.Text = text;
        txtWarning.SetActive(text.Length > 0);
        // Without a message the signed-in part moves up into its place and the column grows by as much.
        var shift = text.Length > 0 ? 0f : WARNING_SPACE;
        conSignedIn.AnchoredPosition = new Vector2(0f, -160f + shift);
        rtContentAll.SizeDelta = new Vector2(880f, CONTENT_HEIGHT + shift);
        FitPanel();
    }

    /// <summary>The friends and chest column appears (signed in, from the decor level that opens it).</summary>
    public void ShowFriendsContent()
    {
        rtContentAll.SetActive(true);
        FitPanel();
    }

    private readonly float fullHeight;

    // Under the last buttons when nothing follows them, as the panel's other margins.
    private const float BOTTOM_MARGIN = 64f;

    /// <summary>
    /// The whole height while the friends column shows; otherwise the panel ends under the account
    /// buttons, with no empty band below them.
    /// </summary>
    private void FitPanel()
    {
        var root = panel.Root;
        var height = fullHeight;
        if (!rtContentAll.ActiveSelf || !conSignedIn.ActiveSelf)
        {
            // From the panel's top to the top of its content: the title band.
            var header = -panel.Content.SizeDelta.Y * 0.5f - panel.Content.AnchoredPosition.Y;
            var part = conSignedIn.ActiveSelf ? conSignedIn : conSignedOut;
            var buttonsBottom = (conSignedIn.ActiveSelf ? BUTTONS_Y_SIGNED_IN : BUTTONS_Y_SIGNED_OUT) - 55f;
            height = MathF.Min(fullHeight, header - part.AnchoredPosition.Y - buttonsBottom + BOTTOM_MARGIN);
        }
        root.SizeDelta = new Vector2(root.SizeDelta.X, height);
    }

    /// <summary>The height the message line takes above the signed-in part.</summary>
    private const float WARNING_SPACE = 130f;

    // Fields are 110 high with 30 between them, and the buttons under a field keep the same 30.
    private const float FIELD_GAP = 30f;
    private const float BUTTONS_Y_SIGNED_OUT = -140f - 110f - FIELD_GAP - 55f;
    private const float BUTTONS_Y_SIGNED_IN = -130f - 110f - FIELD_GAP - 55f;
    // The friends column starts 35 under the buttons and reaches as far down as it always did.
    private const float CONTENT_TOP = BUTTONS_Y_SIGNED_IN - 55f - 35f;
    private const float CONTENT_HEIGHT = CONTENT_TOP + 1180f;

    public void ShowSignedOut()
    {
        conSignedOut.SetActive(true);
        conSignedIn.SetActive(false);
        rtContentAll.SetActive(false);
        FitPanel();
    }

    public void ShowSignedIn(string uid, string name)
    {
        txtPlayerID.Text = uid;
        inp_name.Text = name;
        inp_password.Text = string.Empty;
        conSignedOut.SetActive(false);
        conSignedIn.SetActive(true);
        FitPanel();
    }

    public void ClearName() => inp_name.Text = string.Empty;

    public void SetButtonsInteractable(bool interactable)
    {
        btnSignUp.Interactable = interactable;
        btnLogIn.Interactable = interactable;
    }

    private static TextFieldNode Field(RectNode parent, string name, string placeholder, float y)
    {
        var field = parent.Add(new TextFieldNode(name) { Placeholder = placeholder, FontSize = 42f });
        field.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(880f, 110f), new Vector2(0.5f, 1f));
        return field;
    }

    private static ButtonNode Button(RectNode parent, string name, string label, Rgba colour, Vector2 position, Vector2 size)
    {
        var button = parent.Add(new ButtonNode(name) { Color = colour, CornerRadius = 40f });
        button.Place(new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 0.5f));
        button.Add(new TextNode(name + "_text", label) { FontSize = 44f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        return button;
    }
}
