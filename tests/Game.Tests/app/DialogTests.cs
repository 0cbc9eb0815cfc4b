/*
 * Tests the game's dialogs, the panel slide they use and the loading overlay. DialogRig boots the
 * game to its title in one language and records the sounds asked for; the dialog tests open a
 * dialog, step the host and press its controls. The shared message dialog is one reused object,
 * while the terms, book reward and review dialogs are created when needed and destroy themselves
 * after closing. Sounds is cleared just before a press so that the comparison covers that press
 * alone. The slide tests need no game and build a bare canvas instead.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Tests.App;

/// <summary>The game booted to its title in one language, with the sounds asked for recorded.</summary>
internal sealed class DialogRig : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the loader that was in
    /// place before the rig replaced it.
    /// </summary>
    private readonly Action<string, Action<AudioClip?>> m_savedLoader = SoundManager.ClipLoader;

    public Booted Boot { get; }
    /// <summary>
    /// Clip keys in the order they were requested, including those from the boot.
    /// </summary>
    public List<string> Sounds { get; } = new();

    public DialogRig(string lang = "EN")
    {
        // Language and loader are set before the boot, so the title's texts and first sounds
        // already go through them.
        Platform.SetLanguageOverride(lang);
        SoundManager.ClipLoader = (key, done) =>
        {
            Sounds.Add(key);
            // 800 samples at 8000 Hz make a tenth of a second of silence, handed over after the
            // request has returned.
            EngineContext.Current.Post(() => done(AudioClip.FromSamples(key, new float[800], 8000)));
        };
        Boot = new Booted();
        Boot.ToTitle();
    }

    public HeadlessHost Host => Boot.Host;
    public UIMessageDialog Dialog => DialogManager.Instance!.UIMessageDialogClass!;

    /// <summary>
    /// Creates a dialog from its template below the dialog manager's object. An unknown path fails
    /// at once.
    /// </summary>
    public T Make<T>(string path) where T : class => Templates.Get(path)!.Instantiate<T>(DialogManager.Instance!.Owner.Transform);

    public void Dispose()
    {
        SoundManager.ClipLoader = m_savedLoader;
        // The boot's own Dispose also clears the language override.
        Boot.Dispose();
    }
}

public sealed class MessageDialogTests
{
    [Fact]
    public void A_parameter_with_only_a_type_opens_a_centred_close_only_dialog_with_its_text_and_icons()
    {
        using var rig = new DialogRig();
        var d = rig.Dialog;
        Assert.False(d.IsOpen);
        d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.NetworkErrorTitle, m_messageValue1 = "2000" });
        rig.Host.Step();

        Assert.True(d.IsOpen);
        Assert.Equal(UIMessageDialog.EDispPos.Center, d.DispPos);
        // The position roots are indexed by display position: 1 is the centre and 2, used further
        // down, the bottom.
        Assert.Equal(d.m_dispPosRoots[1]!.AnchoredPosition, d.m_rootObject!.GetComponent<UIRect>()!.AnchoredPosition);
        // Buttons are stored as Yes, No, Close, the same order as EButtonType.
        Assert.Equal(new[] { false, false, true }, d.m_buttons.Select(b => b!.Owner.ActiveSelf));
        Assert.Equal("Close", d.m_buttonTexts[2]!.Text);
        // The value 2000 replaces the placeholder in the table's text.
        Assert.Equal("A network error occurred.\nReturning to the title.\n(Error code: 2000)", d.m_messageText!.Text);
        Assert.True(d.m_cautionIconImage!.Owner.ActiveSelf);
        Assert.False(d.m_charaIconLImage!.Owner.ActiveSelf);
        Assert.True(d.m_charaIconRImage!.Owner.ActiveSelf);
        Assert.Equal(DialogIcons.TexturePath + "UI_MessageDialog_Icon_KDM", d.m_charaIconRImage.Sprite);
        Assert.Equal(new Vector2(DialogIcons.FaceSize), d.m_charaIconRImage.SizeDelta);
        Assert.NotEmpty(d.m_charaIconRImage.Owner.Transform.Children);
    }

    [Fact]
    public void Values_fill_their_placeholders_in_order_and_a_missing_fourth_removes_its_tag()
    {
        var p = new UIMessageDialog.Param { m_messageValue1 = "1", m_messageValue2 = "2", m_messageValue3 = "3" };
        // The first value fills both plain placeholders, at a and at e. The fourth value is not
        // set, so its tag disappears and leaves "d" alone.
        Assert.Equal("a1 b2 c3 d e1", UIMessageDialog.FillValues("a<N> b<N2> c<N3> d<N4> e<N>", p));
        p.m_messageValue4 = "4";
        Assert.Equal("d4", UIMessageDialog.FillValues("d<N4>", p));
    }

    [Fact]
    public void A_yes_no_dialog_shows_two_buttons_with_the_given_captions_at_its_position()
    {
        using var rig = new DialogRig();
        var d = rig.Dialog;
        d.Open(new UIMessageDialog.Param
        {
            m_messageType = UIMessageDialog.EMessageType.GoldShopExchange,
            m_dialogType = UIMessageDialog.EDialogType.YesNoButton,
            m_dispPos = UIMessageDialog.EDispPos.Bottom,
            m_yesButtonTextKey = "UI_BUTTON_GOLD_EXCHANGE_YES",
            m_noButtonTextKey = "UI_BUTTON_QUIT",
            m_messageValue1 = "1,200",
        });
        Assert.Equal(new[] { true, true, false }, d.m_buttons.Select(b => b!.Owner.ActiveSelf));
        // The hidden Close button has its caption too, so all three texts can be compared.
        Assert.Equal(new[] { "Exchange", "Not now", "Close" }, d.m_buttonTexts.Select(t => t!.Text));
        // The bottom position is taken from the root at index 2.
        Assert.Equal(d.m_dispPosRoots[2]!.AnchoredPosition, d.m_rootObject!.GetComponent<UIRect>()!.AnchoredPosition);
        Assert.Contains("1,200", d.m_messageText!.Text, StringComparison.Ordinal);
        // an unlock notice has no caution mark
        d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.UnlockShop });
        Assert.False(d.m_cautionIconImage!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(UIMessageDialog.EButtonType.Yes, "SE_UI_Touch")]
    [InlineData(UIMessageDialog.EButtonType.No, "SE_UI_Cancel")]
    [InlineData(UIMessageDialog.EButtonType.Close, "SE_UI_Cancel")]
    public void A_button_sounds_answers_once_with_its_type_and_hides_the_dialog(UIMessageDialog.EButtonType button, string sound)
    {
        using var rig = new DialogRig();
        var d = rig.Dialog;
        var answers = new List<UIMessageDialog.EButtonType>();
        // Close is on show in the close-only layout, while Yes and No need the two-button one.
        var type = button == UIMessageDialog.EButtonType.Close ? UIMessageDialog.EDialogType.CloseOnly : UIMessageDialog.EDialogType.YesNoButton;
        d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.IngameEnd, m_dialogType = type, m_onResult = answers.Add });
        rig.Host.Step();
        rig.Sounds.Clear();

        d.m_buttons[(int)button]!.Click();
        // A second press after the dialog has closed, sent straight to the handler, must add
        // neither an answer nor a sound.
        d.OnClickButton(button);
        rig.Host.Step(3);
        Assert.Equal(new[] { button }, answers);
        Assert.False(d.IsOpen);
        Assert.Equal(new[] { sound }, rig.Sounds);
    }

    [Fact]
    public void The_close_control_answers_close_with_the_cancel_sound_and_no_callback_is_fine()
    {
        using var rig = new DialogRig();
        var d = rig.Dialog;
        var answers = new List<UIMessageDialog.EButtonType>();
        d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.ShortGold, m_onResult = answers.Add });
        rig.Sounds.Clear();
        // The close control is separate from the three buttons but gives the same answer and sound
        // as Close.
        d.m_closeControl!.Click();
        rig.Host.Step(2);
        Assert.Equal(new[] { UIMessageDialog.EButtonType.Close }, answers);
        Assert.Equal(new[] { "SE_UI_Cancel" }, rig.Sounds);

        // Without m_onResult the press has nobody to tell and must still close the dialog.
        d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.ShortGold });
        d.m_buttons[2]!.Click();
        Assert.False(d.IsOpen);
    }

    [Fact]
    public void A_dialog_opened_from_the_callback_stays_shown_and_a_routine_waiting_on_it_gets_its_answer()
    {
        using var rig = new DialogRig();
        var d = rig.Dialog;
        var answers = new List<string>();
        bool done = false;
        IEnumerator Flow()
        {
            // Set by the second dialog's answer, not the first's, so the routine waits through
            // both.
            bool first = false;
            d.Open(new UIMessageDialog.Param
            {
                m_messageType = UIMessageDialog.EMessageType.NetworkErrorRetry,
                m_dialogType = UIMessageDialog.EDialogType.YesNoButton,
                m_onResult = r =>
                {
                    answers.Add("first " + r);
                    // a follow-up notice, opened at once from the answer
                    d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.NetworkMaintenance, m_onResult = r2 => { answers.Add("second " + r2); first = true; } });
                },
            });
            while (!first) yield return null;
            done = true;
        }
        CoroutineEx.Run(Flow());
        rig.Host.Step();
        d.m_buttons[0]!.Click();
        rig.Host.Step();
        // The follow-up was opened from inside the first dialog's answer. Closing the first must
        // not hide it, although both use the same object.
        Assert.True(d.IsOpen);
        Assert.Equal(UIMessageDialog.EMessageType.NetworkMaintenance, d.MessageType);

        d.m_buttons[2]!.Click();
        // The flag changes when the routine next runs, so a few frames are allowed after the
        // press.
        Assert.True(rig.Host.RunUntil(() => done, 10));
        Assert.Equal(new[] { "first Yes", "second Close" }, answers);
        Assert.False(d.IsOpen);
    }

    [Fact]
    public void Opening_over_an_open_dialog_replaces_its_callback()
    {
        using var rig = new DialogRig();
        var d = rig.Dialog;
        var answers = new List<string>();
        // This callback is dropped without being called when the second Open takes over the
        // dialog.
        d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.ShortGold, m_onResult = r => answers.Add("old") });
        d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.ShortDiamond, m_onResult = r => answers.Add("new") });
        d.m_buttons[2]!.Click();
        Assert.Equal(new[] { "new" }, answers);
    }

    /// <summary>
    /// Numbers that have no row in the message table, both inside and outside the range of the
    /// enum.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(-1)]
    [InlineData(29)]
    [InlineData(500)]
    public void A_type_without_a_row_opens_without_a_message_and_still_answers(int type)
    {
        using var rig = new DialogRig();
        var d = rig.Dialog;
        var answers = new List<UIMessageDialog.EButtonType>();
        // C# casts an integer to an enum without a check, so the dialog itself has to cope with
        // such a value.
        d.Open(new UIMessageDialog.Param { m_messageType = (UIMessageDialog.EMessageType)type, m_onResult = answers.Add });
        Assert.True(d.IsOpen);
        Assert.Equal("", d.m_messageText!.Text);
        Assert.False(d.m_cautionIconImage!.Owner.ActiveSelf);
        // The missing row is reported as a warning, while the dialog stays usable and can still be
        // closed.
        Assert.Contains(Diagnostics.Snapshot(), e => e.Level == DiagnosticLevel.Warning && e.Source == "Dialog");
        d.m_buttons[2]!.Click();
        Assert.Equal(new[] { UIMessageDialog.EButtonType.Close }, answers);
    }

    [Fact]
    public void Every_message_type_has_its_text_in_every_language()
    {
        foreach (var lang in new[] { 0, 1, 2 })
        {
            TextData.Init(lang);
            // Invalid and Max are markers, not messages, and have no text.
            foreach (var type in Enum.GetValues<UIMessageDialog.EMessageType>().Where(t => t is not UIMessageDialog.EMessageType.Invalid and not UIMessageDialog.EMessageType.Max))
            {
                var info = UIMessageDialog.InfoOf(type);
                Assert.NotNull(info);
                Assert.NotEqual("", TextData.GetText(info!.textKey));
            }
        }
        // The text table is static, so language 1 is loaded again for the tests that follow.
        TextData.Init(1);
    }

    [Fact]
    public void In_Japanese_the_message_breaks_by_the_Japanese_rules()
    {
        using var rig = new DialogRig("JP");
        var d = rig.Dialog;
        d.Open(new UIMessageDialog.Param { m_messageType = UIMessageDialog.EMessageType.UnlockBook });
        // The dialog carries this component in Japanese, and the text's line break rule must have
        // been switched to match.
        Assert.NotNull(d.m_messageText!.GetComponent<JapaneseLineBreakText>());
        Assert.Equal(ELineBreakRules.Japanese, d.m_messageText.LineBreak);
        Assert.StartsWith("図鑑", d.m_messageText.Text, StringComparison.Ordinal);
        Assert.Equal("閉じる", d.m_buttonTexts[2]!.Text);
    }
}

public sealed class OwnDialogTests
{
    /// <summary>
    /// Agree asks for a decision with Yes and No, View offers Close alone, and None shows no
    /// button.
    /// </summary>
    [Theory]
    [InlineData(UIMessageDialogKiyaku.EMode.Agree, true, false)]
    [InlineData(UIMessageDialogKiyaku.EMode.View, false, true)]
    [InlineData(UIMessageDialogKiyaku.EMode.None, false, false)]
    public void The_terms_dialog_shows_the_buttons_of_its_mode_one_frame_after_opening(UIMessageDialogKiyaku.EMode mode, bool yesNo, bool close)
    {
        using var rig = new DialogRig();
        var k = rig.Make<UIMessageDialogKiyaku>(DialogManager.KiyakuDialogPath);
        k.Open(UIMessageDialogKiyaku.EType.Policy, mode, null);
        // The dialog stays unshown until the next frame, so a check right after Open must find it
        // hidden.
        Assert.False(k.IsShown);
        rig.Host.Step();
        Assert.True(k.IsShown);
        Assert.Equal(yesNo, k.m_yesButton!.Owner.ActiveSelf);
        Assert.Equal(yesNo, k.m_noButton!.Owner.ActiveSelf);
        Assert.Equal(close, k.m_closeButton!.Owner.ActiveSelf);
        Assert.Equal("Privacy Policy", k.m_titleText!.Text);
        Assert.StartsWith("The Zor team", k.m_prohibitionText!.Text, StringComparison.Ordinal);
        // the body scrolls inside its view, sized to the whole text
        Assert.True(k.m_scrollView!.Content!.SizeDelta.Y > 1000f);
    }

    [Fact]
    public void The_terms_text_scrolls_by_the_mouse_wheel_over_it()
    {
        using var rig = new DialogRig();
        var k = rig.Make<UIMessageDialogKiyaku>(DialogManager.KiyakuDialogPath);
        k.Open(UIMessageDialogKiyaku.EType.Terms, UIMessageDialogKiyaku.EMode.View, null);
        // The dialog is shown one frame after opening; the second frame comes before the scroll
        // view's position and area are read.
        rig.Host.Step(2);
        var content = k.m_scrollView!.Content!;
        // Remembered as the starting position, since the test checks the direction of the movement
        // and not its length.
        float top = content.AnchoredPosition.Y;
        var view = k.m_scrollView.Owner.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        // a notch towards the user reads on down the terms
        rig.Host.Input.SetPointer(false, view.Center, -1f);
        rig.Host.Step();
        // The wheel goes back to 0 so that the notch counts for one frame and does not repeat.
        rig.Host.Input.SetPointer(false, view.Center, 0f);
        rig.Host.Step();
        // Reading on moves the content upwards, which is a larger y.
        Assert.True(content.AnchoredPosition.Y > top, $"{content.AnchoredPosition.Y} after {top}");
    }

    /// <summary>
    /// The last column is the joined list of answers. Close expects an empty text because closing
    /// in View mode does not call the callback.
    /// </summary>
    [Theory]
    [InlineData("yes", "SE_UI_Touch", "True")]
    [InlineData("no", "SE_UI_Error", "False")]
    [InlineData("close", "SE_UI_Cancel", "")]
    public void A_terms_button_sounds_answers_and_destroys_the_dialog(string button, string sound, string answer)
    {
        using var rig = new DialogRig();
        var k = rig.Make<UIMessageDialogKiyaku>(DialogManager.KiyakuDialogPath);
        var answers = new List<bool>();
        k.Open(UIMessageDialogKiyaku.EType.Terms, button == "close" ? UIMessageDialogKiyaku.EMode.View : UIMessageDialogKiyaku.EMode.Agree, answers.Add);
        rig.Host.Step();
        rig.Sounds.Clear();
        (button switch { "yes" => k.m_yesButton, "no" => k.m_noButton, _ => k.m_closeButton })!.Click();
        // A further press after the dialog has answered must change neither the answers nor the
        // sounds.
        k.OnClickYesButton();
        rig.Host.Step(2);
        Assert.Equal(answer, string.Join(",", answers));
        Assert.Equal(new[] { sound }, rig.Sounds);
        Assert.False(k.IsAlive());
    }

    /// <summary>
    /// The singular forms are used for 1, and the plural ending appears from 2 on, separately for
    /// the monsters and the diamonds.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "You defeated 1 Big Slime and earned a star!\nYou got 1 diamond.")]
    [InlineData(2, 30, "You defeated 2 Big Slimes and earned a star!\nYou got 30 diamonds.")]
    public void The_book_reward_notice_puts_the_name_on_one_line_and_plural_endings_from_two(int kills, int diamonds, string expected)
    {
        using var rig = new DialogRig();
        // A name with a line break in it, as a table may hold; the notice must turn the break into
        // a space.
        TextData.s_textDictionary["TEST_MONSTER_NAME"] = "Big\nSlime";
        Assert.Equal(expected, UIMessageDialogDiamond.Message(UIMessageDialogDiamond.EType.Monster, "TEST_MONSTER_NAME", kills, diamonds));
    }

    [Fact]
    public void The_book_reward_notice_slides_in_closes_only_when_shown_and_then_destroys_itself()
    {
        using var rig = new DialogRig();
        var n = DialogManager.Instance!.CreateMessageDialogDiamond()!;
        Assert.Equal(UIMessageDialogDiamond.EState.None, n.State);
        n.Open(UIMessageDialogDiamond.EType.Item, "UI_OPTION_POLICY", 3, 5);
        Assert.Equal(UIMessageDialogDiamond.EState.Open, n.State);
        // Pressed while the notice is still sliding in, so the state has to stay Open.
        n.OnClickCloseButton();
        Assert.Equal(UIMessageDialogDiamond.EState.Open, n.State);
        Assert.True(rig.Host.RunUntil(() => n.State == UIMessageDialogDiamond.EState.Show, 60));
        rig.Sounds.Clear();
        n.m_closeButton!.Click();
        // Close starts the slide out; the object is destroyed after that, which the last wait
        // checks.
        Assert.Equal(UIMessageDialogDiamond.EState.Close, n.State);
        Assert.Equal(new[] { "SE_UI_Cancel" }, rig.Sounds);
        Assert.True(rig.Host.RunUntil(() => !n.IsAlive(), 60));
    }

    [Fact]
    public void Review_buttons_do_nothing_during_the_slide_in_and_the_half_second_after_then_answer_once()
    {
        using var rig = new DialogRig();
        var r = DialogManager.Instance!.CreateMessageDialogReview()!;
        var answers = new List<UIMessageDialogReview.EButtonType>();
        r.Open(answers.Add);
        // Ten frames are about a third of a second, so the half-second slide is still running at
        // the first press.
        rig.Host.Step(10);
        r.m_positiveButton!.Click();
        var anim = r.GetComponent<UIHomeMenuAnimation>()!;
        Assert.True(rig.Host.RunUntil(() => !anim.IsAnimation(), 60));
        // The slide is over, but the pause after it is not, so this press must be ignored as well.
        rig.Host.Step(3);
        r.m_laterButton!.Click();
        Assert.Empty(answers);
        // The state becomes Show when the pause has passed, and from then on a press counts.
        Assert.True(rig.Host.RunUntil(() => r.State == UIMessageDialogReview.EState.Show, 30));
        rig.Sounds.Clear();
        r.m_negativeButton!.Click();
        // The dialog has already answered, so the second button adds nothing.
        r.m_positiveButton.Click();
        Assert.Equal(new[] { UIMessageDialogReview.EButtonType.Negative }, answers);
        Assert.Empty(rig.Sounds);
        Assert.True(rig.Host.RunUntil(() => !r.IsAlive(), 60));
    }
}

public sealed class PanelSlideTests
{
    /// <summary>
    /// Builds a panel on an empty canvas with no game booted. The caller owns the returned host and
    /// must dispose of it.
    /// </summary>
    private static (HeadlessHost Host, UIHomeMenuAnimation Anim, UIRect Panel, UICanvasGroup Group) Make(Vector3 distance, UIHomeMenuAnimation.EType type = UIHomeMenuAnimation.EType.Main)
    {
        var host = new HeadlessHost();
        host.Context.RethrowHookExceptions = true;
        host.Start(null);
        var canvas = Objects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>(r => r.Stretch());
        var panel = Objects.Create("Panel", canvas);
        // A resting place other than zero shows that the slide is measured from where the panel
        // was laid out.
        var rect = panel.AddComponent<UIRect>(r => r.AnchoredPosition = new Vector2(10f, 20f));
        var group = panel.AddComponent<UICanvasGroup>();
        // The fields are set as part of adding the component, because the panel must already be in
        // its hidden place before the first frame.
        var anim = panel.AddComponent<UIHomeMenuAnimation>(a => { a.m_rootObject = panel; a.m_type = type; a.m_movingDistance = distance; });
        return (host, anim, rect, group);
    }

    [Fact]
    public void A_panel_rests_hidden_slides_in_in_half_a_second_and_replays_from_hidden_when_opened_again()
    {
        var (host, anim, panel, group) = Make(new Vector3(0f, -500f, 0f));
        using var _ = host;
        Assert.False(anim.IsAnimation());
        // Hidden is the resting place plus the distance: 20 - 500 = -480.
        Assert.Equal(new Vector2(10f, -480f), panel.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);

        anim.Open();
        Assert.True(anim.IsAnimation());
        // Eight frames are about 0.27 s, still inside the half second; sixteen are about 0.53 s,
        // just past it.
        host.Step(8);
        Assert.True(anim.IsAnimation());
        host.Step(8);
        Assert.False(anim.IsAnimation());
        Assert.Equal(new Vector2(10f, 20f), panel.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);

        anim.Open();
        host.Step();
        // Opening again starts from -480, so one frame later the panel is still far from its
        // resting place at 20.
        Assert.True(panel.AnchoredPosition.Y < -300f);
        // Called in the middle of the slide in; the panel must still end fully hidden.
        anim.Hide();
        host.Step(16);
        Assert.Equal(new Vector2(10f, -480f), panel.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(UIHomeMenuAnimation.EState.Hide, anim.State);
    }

    /// <summary>
    /// With no distance there is nothing to slide. The main panel still fades in to alpha 1, while
    /// the footer's alpha stays 0.
    /// </summary>
    [Theory]
    [InlineData(UIHomeMenuAnimation.EType.Main, 1f)]
    [InlineData(UIHomeMenuAnimation.EType.Footer, 0f)]
    public void A_panel_with_no_distance_only_fades_when_it_is_a_main_panel(UIHomeMenuAnimation.EType type, float alphaAfterOpen)
    {
        var (host, anim, panel, group) = Make(Vector3.Zero, type);
        using var _ = host;
        var rest = panel.AnchoredPosition;
        anim.Open();
        host.Step(16);
        Assert.Equal(rest, panel.AnchoredPosition);
        Assert.Equal(alphaAfterOpen, group.Alpha);
    }
}

public sealed class LoadingOverlayTests
{
    /// <summary>
    /// Two decimals, rounded: 99.999 becomes 100.00 and 42.567 becomes 42.57. The zeros are kept,
    /// as in 0.00.
    /// </summary>
    [Theory]
    [InlineData("JP", 0f, "ダウンロード中… 0.00%")]
    [InlineData("VN", 99.999f, "Đang tải xuống... 100.00%")]
    [InlineData("EN", 42.567f, "Downloading... 42.57%")]
    public void The_percentage_line_shows_two_decimals_in_the_game_language_and_only_when_asked(string lang, float percent, string expected)
    {
        using var rig = new DialogRig(lang);
        var system = ZorSystem.Instance!;
        var line = system.m_uiLoadingObject!.GetComponent<UILoading>()!.m_downloadText!;
        // The first argument shows the overlay and the second its percentage line, so here the
        // line must stay hidden.
        system.SetUILoadingActive(true, false);
        Assert.False(line.Owner.ActiveSelf);
        system.SetUILoadingActive(true, true);
        system.UpdateUILoadingPercent(percent);
        Assert.True(line.Owner.ActiveSelf);
        Assert.Equal(expected, line.Text);
    }
}
