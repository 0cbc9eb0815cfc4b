/*
 * Checks on a booted title scene that a single tap on a button both ends the running edit of a
 * text field and presses that button. The tests go through real pointer taps and key input instead
 * of calling handlers, because the order of focus loss, enabling and click within one tap is what
 * is being tested.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Outgame;
using Game.Tests.App;

namespace Game.Tests.Outgame;

/// <summary>
/// A button that an ended edit enables: a tap on it while the field is still being edited ends the edit and
/// presses the button, both in the one tap.
/// </summary>
public sealed class EditEndTapTests : IDisposable
{
    private readonly Booted m_boot = new Booted().ToTitle();

    public void Dispose() => m_boot.Dispose();

    /// <summary>
    /// Taps the middle of the component's rectangle on screen: with X 100 and a width of 40 the tap
    /// lands at 120.
    /// </summary>
    private void TapOn(Component c)
    {
        var r = c.Owner.GetComponent<UIRect>()!.ScreenRect;
        m_boot.Host.Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }

    /// <summary>
    /// Empties the field first and leaves it focused, so the edit is still open when the caller
    /// taps elsewhere.
    /// </summary>
    private void TypeInto(UIInputField field, string text)
    {
        TapOn(field);
        Assert.True(field.IsFocused);
        // a key press counts once a frame
        while (field.Text.Length > 0)
        {
            m_boot.Host.Input.PressBackspace();
            m_boot.Host.Step();
        }
        m_boot.Host.Input.TypeText(text);
        m_boot.Host.Step();
        Assert.Equal(text, field.Text);
    }

    [Theory]
    [InlineData(UINameInput.EDispMode.OptionNameInput, "")]
    [InlineData(UINameInput.EDispMode.OptionNameInput, "Mira")]
    [InlineData(UINameInput.EDispMode.FirstNameInput, "")]
    public void One_tap_on_Done_ends_the_name_s_edit_and_sends_the_name(UINameInput.EDispMode mode, string name)
    {
        var window = Templates.Get(OutgameScenes.NameSelectPath)!.Instantiate(null).GetComponent<UINameInput>()!;
        window.Create(name, mode, null);
        m_boot.Host.Step(2);
        // The button starts enabled only when a name was passed in. With "Mira" the tap meets an
        // enabled button, in the other cases one that the tap itself has to enable.
        Assert.Equal(name.Length > 0, window.IsCompleteEnabled);
        int pressed = 0;
        // Counting the clicks catches a tap that presses twice as well as one that does not press.
        window.m_completeButton!.Clicked += () => pressed++;

        TypeInto(window.m_inputField!, "Rin");
        TapOn(window.m_completeButton);

        Assert.False(window.m_inputField!.IsFocused);
        Assert.Equal("Rin", window.InputName);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void One_tap_on_OK_ends_the_code_s_edit_and_starts_the_transfer()
    {
        (SceneBase.Instance as TitleScene)!.OnClickInheritButton();
        Assert.True(m_boot.Host.RunUntil(() => Objects.FindFirst<UIDataInheritInput>() is { State: UIDataInheritInput.EState.Show }, 120));
        var window = Objects.FindFirst<UIDataInheritInput>()!;
        m_boot.Host.Step(30);
        int pressed = 0;
        window.m_okButton!.Clicked += () => pressed++;

        TypeInto(window.m_userNumberInputField!, "1234567890");
        TypeInto(window.m_inheritCodeInputField!, "ABCD1234");
        // Both fields hold text, but the code's edit has not ended, so OK is still disabled at the
        // moment of the tap.
        Assert.False(window.IsOKEnabled);
        TapOn(window.m_okButton);

        Assert.False(window.m_inheritCodeInputField!.IsFocused);
        Assert.Equal(1, pressed);
        Assert.Equal(UIDataInheritInput.EState.ServerDataInherit, window.State);
    }
}
