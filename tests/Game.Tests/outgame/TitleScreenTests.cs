/*
 * Taps the social button on the booted title and checks which link would be opened. The
 * constructor swaps the static link launcher for one that records its arguments and reports
 * success, so no browser starts. Dispose puts the earlier launcher back before it ends the boot.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Outgame;
using Game.Tests.App;

namespace Game.Tests.Outgame;

/// <summary>The title as it waits for Play, over the booted system with no server behind it.</summary>
public sealed class TitleScreenTests : IDisposable
{
    private readonly Booted m_boot = new Booted().ToTitle();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the launcher from before
    /// the swap.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> m_savedLauncher = ExternalLinks.Launcher;
    private readonly List<string> m_opened = new();

    public TitleScreenTests() => ExternalLinks.Launcher = info =>
    {
        m_opened.AddRange(info.ArgumentList);
        return true;
    };

    public void Dispose()
    {
        ExternalLinks.Launcher = m_savedLauncher;
        m_boot.Dispose();
    }

    [Fact]
    public void The_social_button_shows_and_a_tap_opens_the_link_of_the_text_table()
    {
        var title = (TitleScene)SceneBase.Instance!;
        var button = title.m_twitterButton!;
        Assert.True(button.Owner.ActiveInHierarchy);
        var r = button.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        m_boot.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        string link = TextData.GetText(TitleScene.TwitterUrlTextKey);
        Assert.True(ExternalLinks.TryValidate(link, out var uri, out _));
        // The link is passed on in its parsed absolute form, as one argument and once only; a
        // second opening would add another entry.
        Assert.Equal(new[] { uri!.AbsoluteUri }, m_opened);
    }
}
