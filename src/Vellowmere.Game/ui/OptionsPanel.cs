using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Effects;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The options panel's controls: the effects and music sliders (they act while dragged), the button that
/// brings the mascot's talks back, and the credits of what the game did not make itself.
/// </summary>
public sealed class OptionsPanel
{
    public const string TEXT_SFX = "Sound effects";
    public const string TEXT_BGM = "Music";
    public const string TEXT_RESET_TUTORIAL = "Replay the tips";
    public const string TEXT_CREDITS_TITLE = "Credits";
    public const string TEXT_CREDITS =
        "Font: Nunito by The Nunito Project Authors, under the SIL Open Font License 1.1.\n" +
        "Window, drawing and sound: raylib by Ramon Santamaria and contributors, through Raylib-cs, both under the zlib license.\n" +
        "Pictures, sounds and music: made by the game's own code.";

    private static readonly Rgba Brown = Rgba.FromHex("#4E342E");

    public OptionsPanel(MenuPanel panel, ManagerAudio audio, ManagerTutorial? tutorial)
    {
        var content = panel.Content;
        SfxSlider = AddSlider(content, "options_sfx", TEXT_SFX, 0f, audio.VolumeSfx, audio.Set_Volume_SFX);
        BgmSlider = AddSlider(content, "options_bgm", TEXT_BGM, -230f, audio.VolumeBgm, audio.Set_Volume_BGM);

        ResetTutorial = content.Add(new ButtonNode("options_reset_tutorial") { Color = Rgba.FromHex("#8BC34A"), CornerRadius = 40f });
        ResetTutorial.Place(new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(560f, 110f), new Vector2(0.5f, 1f));
        ResetTutorial.Add(new TextNode("options_reset_tutorial_label", TEXT_RESET_TUTORIAL) { FontSize = 44f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        // The tutorial owns what the button does and when it takes clicks again.
        tutorial?.BindResetButton(ResetTutorial);

        var title = content.Add(new TextNode("options_credits_title", TEXT_CREDITS_TITLE) { FontSize = 44f, Color = Brown });
        title.Place(new Vector2(0.5f, 1f), new Vector2(0f, -680f), new Vector2(800f, 60f), new Vector2(0.5f, 1f));
        Credits = content.Add(new TextNode("options_credits", TEXT_CREDITS) { FontSize = 32f, Color = Rgba.FromHex("#6D4C41") });
        Credits.Place(new Vector2(0.5f, 1f), new Vector2(0f, -750f), new Vector2(820f, 280f), new Vector2(0.5f, 1f));

        // Another part of the game may move a volume (a reset, a test): the sliders follow without echoing back.
        panel.Opened += _ =>
        {
            SfxSlider.Slider.SetValueWithoutNotify(audio.VolumeSfx);
            BgmSlider.Slider.SetValueWithoutNotify(audio.VolumeBgm);
            SfxSlider.Refresh();
            BgmSlider.Refresh();
        };
    }

    public VolumeSlider SfxSlider { get; }
    public VolumeSlider BgmSlider { get; }
    public ButtonNode ResetTutorial { get; }
    public TextNode Credits { get; }

    private static VolumeSlider AddSlider(RectNode content, string name, string label, float top, float value, Action<float> apply)
    {
        var text = content.Add(new TextNode(name + "_label", label) { FontSize = 44f, Align = TextAlign.Left, Color = Brown });
        text.Place(new Vector2(0.5f, 1f), new Vector2(0f, top - 20f), new Vector2(780f, 60f), new Vector2(0.5f, 1f));
        var slider = content.Add(new SliderNode(name + "_slider") { MinValue = 0f, MaxValue = 1f });
        slider.Place(new Vector2(0.5f, 1f), new Vector2(0f, top - 110f), new Vector2(760f, 56f), new Vector2(0.5f, 1f));
        slider.Add(new ImageNode(name + "_track") { Color = Rgba.FromHex("#D7CCC8"), CornerRadius = 28f }).Stretch();
        var fill = slider.Add(new ImageNode(name + "_fill") { Color = Rgba.FromHex("#66BB6A"), CornerRadius = 28f, Fill = FillMethod.Horizontal, FillAmount = 0f });
        fill.Stretch();
        // A white knob in a brown ring, so it reads against the pale track.
        var handle = slider.Add(new ImageNode(name + "_handle") { Color = Rgba.FromHex("#8D6E63"), CornerRadius = 39f });
        handle.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(78f, 78f));
        handle.Add(new ImageNode(name + "_knob") { Color = Rgba.FromHex("#FFFFFF"), CornerRadius = 31f })
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62f, 62f));
        var view = new VolumeSlider(slider, fill, handle);
        slider.SetValueWithoutNotify(value);
        view.Refresh();
        slider.ValueChanged += v =>
        {
            apply(v);
            view.Refresh();
        };
        return view;
    }
}

/// <summary>A volume slider's parts; the fill and the handle follow the value.</summary>
public sealed class VolumeSlider(SliderNode slider, ImageNode fill, ImageNode handle)
{
    public SliderNode Slider { get; } = slider;
    public ImageNode Fill { get; } = fill;
    public ImageNode Handle { get; } = handle;

    public void Refresh()
    {
        var t = Slider.NormalizedValue;
        Fill.FillAmount = t;
        Handle.AnchorMin = Handle.AnchorMax = new Vector2(t, 0.5f);
    }
}
