/*
 * Checks that the templates registered by IngameScreens are found by path and carry the expected
 * screen component. xUnit builds a new instance for each case, so the constructor starts a fresh
 * headless host and registers the templates before a test instantiates one.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Battle;
using Game.IngameUI;

namespace Game.Tests.IngameUI;

/// <summary>The stage's screen templates, as the stage set-up and the monsters load them by path.</summary>
public sealed class IngameScreensTests : IDisposable
{
    private readonly HeadlessHost m_host = new(450, 975);

    public IngameScreensTests()
    {
        m_host.Start(null);
        IngameScreens.RegisterTemplates();
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(CharacterBase.HPBarPath, typeof(UIHPBar))]
    [InlineData(UIStageTitle.PrefabPath, typeof(UIStageTitle))]
    [InlineData(UIIngameHUD.PrefabPath, typeof(UIIngameHUD))]
    [InlineData(UIIngameLog.PrefabPath, typeof(UIIngameLog))]
    [InlineData(UIMiniMap.PrefabPath, typeof(UIMiniMap))]
    [InlineData(UIIngameOptionButton.PrefabPath, typeof(UIIngameOptionButton))]
    [InlineData(UIIngameStatus.PrefabPath, typeof(UIIngameStatus))]
    [InlineData(UICutin.PrefabPath, typeof(UICutin))]
    public void Each_screen_path_makes_its_screen(string path, Type screen)
    {
        var made = Templates.Get(path)!.Instantiate(null);
        // Compares exact types, so a derived screen does not count, and SingleOrDefault throws if
        // the template carries the screen twice.
        Assert.NotNull(made.GetComponents<Component>().SingleOrDefault(c => c.GetType() == screen));
    }

    [Fact]
    public void The_monsters_bar_draws_its_frame_gauge_and_damage_bar()
    {
        var bar = Templates.Get(CharacterBase.HPBarPath)!.Instantiate(null).GetComponent<UIHPBar>()!;
        Assert.NotNull(bar.m_hpGaugeImage);
        Assert.NotNull(bar.m_hpGaugeDamageImage);
        // The count is checked first because Assert.All passes on an empty list. Each renderer
        // must then be enabled and have a mesh, without which nothing would be drawn.
        Assert.True(bar.m_canvasGroup.Count >= 3);
        Assert.All(bar.m_canvasGroup, r => Assert.True(r.Enabled && r.Mesh != null));
    }
}
