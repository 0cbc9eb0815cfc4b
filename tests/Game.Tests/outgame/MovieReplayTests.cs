using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Checks;
using Game.Debug;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>
/// A world's movie replayed from the map, by taps: its SKIP button sits over the home's help button,
/// so a tap at that place must reach the one that is on the screen when the press begins.
/// </summary>
public sealed class MovieReplayTests
{
    private static Vector2 Centre(UIButton button)
    {
        var r = button.Owner.GetComponent<UIRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    // the topmost element at the point belongs to the button
    private static bool Under(Vector2 at, UIButton button)
    {
        var hits = UIEventSystem.Current.ElementsAt(at);
        for (var t = hits.Count > 0 ? hits[0].Owner.Transform : null; t != null; t = t.Parent)
        {
            if (t == button.Owner.Transform) return true;
        }
        return false;
    }

    private static bool Uncovered => SequenceManager.Instance!.FadeClass is { IsPanelShown: false };

    // the home idle on the map with nothing over it, the fade panel included
    private static void WaitHomeShown(OutgameServerHost game) =>
        game.RunUntil(() => TouchScriptConditions.Holds("home") && Uncovered, "the home shown", 60);

    private static MovieScene Replay(OutgameServerHost game)
    {
        var map = HomeMenuManager.Instance!.UIWorldMapMenuClass!;
        game.Host.Tap(Centre(map.m_movieButtons[0]!));
        game.RunUntil(() => TouchScriptConditions.Holds("skip") && Uncovered, "the movie with its skip button");
        return (MovieScene)SceneBase.Instance!;
    }

    [Fact]
    public async Task Skip_and_the_help_button_under_it_each_take_only_a_press_that_began_on_them()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var home = game.ToHome(3);
        if (home.State == HomeMenuManager.EState.LoginBonus)
        {
            var bonus = home.UILoginBonusClass!;
            bonus.OnClickTouchArea();
            game.RunUntil(() => bonus.State == UILoginBonus.EState.CloseWait, "the bonus gold");
            bonus.OnClickCloseButton();
        }
        WaitHomeShown(game);
        var input = game.Host.Input;

        // SKIP while the movie plays: home before the movie's end, and nothing opens there
        var movie = Replay(game);
        var player = movie.m_videoPlayer!;
        var at = Centre(movie.m_skipButton!);
        game.Host.Tap(at);
        Assert.Equal(MovieScene.EState.NextScene, movie.State);
        Assert.True(player.Frame < player.FrameCount - 1);
        WaitHomeShown(game);
        Assert.Null(Objects.FindFirst<UIHelp>());
        var help = Objects.FindFirst<UIHomeMenuTop>()!.m_helpButton!;
        Assert.True(Under(at, help));

        // SKIP pressed in the movie's last frames and held while the movie ends by itself and the home
        // comes: the release falls on the help button, which the press never touched
        movie = Replay(game);
        player = movie.m_videoPlayer!;
        game.RunUntil(() => player.Frame >= player.FrameCount - 4, "the movie's last frames");
        input.SetPointer(true, at);
        game.Host.Step();
        Assert.True(movie.m_skipButton!.IsPressed);
        WaitHomeShown(game);
        help = Objects.FindFirst<UIHomeMenuTop>()!.m_helpButton!;
        Assert.False(help.IsPressed);
        input.SetPointer(false, at);
        game.Host.Step(5);
        Assert.Null(Objects.FindFirst<UIHelp>());

        // a tap that comes once the movie has ended by itself and the home shows is the help button's own
        movie = Replay(game);
        WaitHomeShown(game);
        game.Host.Tap(at);
        game.Host.Step(5);
        Assert.NotNull(Objects.FindFirst<UIHelp>());
    }
}
