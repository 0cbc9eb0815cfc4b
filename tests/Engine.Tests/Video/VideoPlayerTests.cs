/*
 * Checks the storyboard text format and the VideoPlayer that plays it. The first tests parse the
 * shared Board and evaluate it at chosen times without a player. The others write text to the
 * scratch folder through NewPlayer, then step the host until the player reports prepared, playing,
 * finished or failed. Those states are reached over steps and not inside Prepare or Play, so a
 * test has to wait with StepUntil before it reads them.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : MediaTestHost
{
    /// <summary>
    /// Two shots of 1.5 s and 1.0 s make 2.5 s, which at 30 fps is 75 frames. The tests below take
    /// their expected numbers from these lines, so a change here moves them too.
    /// </summary>
    private const string Board = """
    ZORMOVIE 1
    fps 30
    size 1000 2000
    # first shot: a glide towards the sun
    shot 1.5 #102030
    camera 500 1000 1 500 800 2
    circle 500 800 100 #ffcc00
    caption MOVIE_LINE_1 500 1800 60 #ffffff
    fade 0.5 0
    shot 1.0 #000000
    rect 0 0 100 100 #ff000080
    move 100 0
    tri 0 0 10 0 0 10 #00ff00
    """;

    [Fact]
    public void StoryboardTimingShotsAndCamera()
    {
        var sb = Storyboard.Parse(Board);
        Assert.Equal(2.5, sb.Duration, 6);
        Assert.Equal(75, sb.FrameCount);
        Assert.Equal(new Vector2(1000, 2000), sb.StageSize);

        // The caption has a fade from 0 over its first half second, so at time 0 its alpha is 0.
        var start = sb.Evaluate(0);
        Assert.Equal(0, start.ShotIndex);
        // the camera starts centred on the stage at zoom 1: the circle stays where it was drawn
        Assert.Equal(new Vector2(500, 800), start.Items[0].Points[0]);
        Assert.Equal(0f, start.Items[1].Color.A);

        // Just short of the 1.5 s cut, so the first shot still applies. The circle's centre is the
        // camera's target and lands on the stage centre (500, 1000), while zoom 2 doubles its
        // radius from 100 to 200.
        var end = sb.Evaluate(1.4999);
        Assert.Equal(0, end.ShotIndex);
        // centred on (500, 800) at zoom 2 by the end of the glide
        Assert.Equal(500, end.Items[0].Points[0].X, 1);
        Assert.Equal(1000, end.Items[0].Points[0].Y, 1);
        Assert.Equal(200, end.Items[0].Size, 1);
        Assert.Equal("MOVIE_LINE_1", end.Items[1].TextKey);

        // Half a second into the one-second second shot: the move of 100 has covered 50, and alpha
        // 80 hex is 128/255, about 0.50.
        var second = sb.Evaluate(2.0);
        Assert.Equal(1, second.ShotIndex);
        Assert.Equal(new Vector2(50, 0), second.Items[0].Points[0]);
        Assert.Equal(0.5f, second.Items[0].Color.A, 2);
        // A time past the end stays on the last shot instead of failing.
        Assert.Equal(1, sb.Evaluate(99).ShotIndex);
    }

    [Fact]
    public void TheFileIsKnownByItsContentNotItsName()
    {
        Assert.True(Storyboard.IsStoryboard(Encoding.UTF8.GetBytes(Board)));
        // A leading byte order mark must not hide the header.
        Assert.True(Storyboard.IsStoryboard(Encoding.UTF8.GetBytes("\uFEFF" + Board)));
        Assert.False(Storyboard.IsStoryboard("\0\0\0\u0018ftypmp42"u8));
        // The version has to match as a whole number: 10 begins with 1 but is not version 1.
        Assert.False(Storyboard.IsStoryboard("ZORMOVIE 10\nshot 1"u8));
    }

    private VideoPlayer NewPlayer(string fileName, string content)
    {
        string path = Path.Combine(Scratch, fileName);
        File.WriteAllText(path, content);
        var player = Objects.Create("Movie").AddComponent<VideoPlayer>();
        player.Url = path;
        return player;
    }

    [Fact]
    public void PlaysAtItsNominalRateAndHoldsTheLastFrame()
    {
        // the movie scene writes its movies under an .mp4 name; the content decides
        var player = NewPlayer("ZOM_001_Scene.mp4", Board);
        int finished = 0;
        player.Finished += _ => finished++;
        // Frame is -1 until preparation succeeds, then 0.
        Assert.Equal(-1, player.Frame);
        player.Prepare();
        StepUntil(() => player.IsPrepared, what: "prepared");
        Assert.Equal(75, player.FrameCount);
        Assert.Equal(30f, player.FrameRate);
        Assert.Equal(0, player.Frame);

        player.Play();
        StepSeconds(1.0);
        Assert.True(player.IsPlaying);
        // One second at 30 fps is frame 30, with one frame of slack either way.
        Assert.InRange(player.Frame, 29, 31);
        // Three seconds in total pass the 2.5 s end, so playback has stopped by itself on frame 74
        // and Finished was raised once.
        StepSeconds(2.0);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, finished);
        Assert.Equal(player.FrameCount - 1, player.Frame);
        Assert.NotNull(player.CurrentFrame);

        // Stop rewinds to the first frame but keeps the prepared movie.
        player.Stop();
        Assert.Equal(0, player.Frame);
        Assert.True(player.IsPrepared);
    }

    [Fact]
    public void PlayBeforePrepareStartsOnceReadyAndLoopingWraps()
    {
        var player = NewPlayer("loop.bin", Board);
        player.IsLooping = true;
        int finished = 0;
        player.Finished += _ => finished++;
        player.Play();
        StepUntil(() => player.IsPlaying, what: "playing");
        // 3.0 s of play over a 2.5 s movie wraps once, leaving the time near 0.5. Finished is
        // raised at the wrap although playback goes on.
        StepSeconds(3.0);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, finished);
        Assert.InRange(player.Time, 0.3, 0.7);
    }

    /// <summary>
    /// In order: not a storyboard, no shots, an unknown command, an item before the first shot, a
    /// negative length, a rectangle one number short, and a colour that is not hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("\0\0\0\u0018ftypmp42 real video bytes")]
    [InlineData("ZORMOVIE 1\n")]
    [InlineData("ZORMOVIE 1\nshot 1 #000000\nspin 5\n")]
    [InlineData("ZORMOVIE 1\ncircle 1 2 3 #ffffff\n")]
    [InlineData("ZORMOVIE 1\nshot -1 #000000\n")]
    [InlineData("ZORMOVIE 1\nshot 1 #000000\nrect 1 2 3 #ffffff\n")]
    [InlineData("ZORMOVIE 1\nshot 1 #000000\nrect 1 2 3 4 red\n")]
    public void BadFilesRaiseTheErrorEvent(string content)
    {
        var player = NewPlayer("bad.mp4", content);
        string? error = null;
        player.ErrorReceived += (_, e) => error = e;
        player.Prepare();
        StepUntil(() => error != null, what: "the error event");
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void AMissingFileRaisesTheErrorEvent()
    {
        var player = Objects.Create("Movie").AddComponent<VideoPlayer>();
        player.Url = Path.Combine(Scratch, "nothing-here.mp4");
        string? error = null;
        player.ErrorReceived += (_, e) => error = e;
        // Play without Prepare has to report the failed load through the same event.
        player.Play();
        StepUntil(() => error != null, what: "the error event");
        Assert.False(player.IsPrepared);
    }
}
