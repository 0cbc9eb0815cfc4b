/*
 * Drives UICutin on a headless engine that the constructor starts afresh for each test and Dispose
 * gives up. A cut-in is made with Create or refilled with Open, then Wait or Step runs frames,
 * since timed changes need them to pass. The tests read State, the animator and m_cardImage to
 * follow closing, removal and the picture on the card. CutinCardPictures and PictureStudio are
 * checked beside it, as they supply the drawing and the monster's texture.
 */
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Tests.IngameUI;

/// <summary>The card cut-in: its picture path, the looking and the use show, closing and removal.</summary>
public sealed class CutinTests : IDisposable
{
    private readonly HeadlessHost m_host = new(450, 975);

    public CutinTests()
    {
        Diagnostics.EchoToStderr = false;
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Turns seconds into frames at 30 a second, rounded up, plus one: 2 s gives 61 steps. The
    /// overshoot stays under about two frames, 0.07 s, and the margins in the timing tests must be
    /// wider than that.
    /// </summary>
    private void Wait(float seconds) => m_host.Step((int)MathF.Ceiling(seconds * 30f) + 1);

    [Theory]
    [InlineData(EMonster.MO_001_SSW_001, ZorSystem.ELanguage.JP, "UI/Common/Cut-in/Texture/JP/UI_Cut-in_MO_001_SSW_001")]
    [InlineData(EMonster.MO_001_SSW_001, ZorSystem.ELanguage.EN, "UI/Common/Cut-in/Texture/EN/UI_Cut-in_MO_001_SSW_001_EN")]
    [InlineData(EMonster.MO_014_OKM_001, ZorSystem.ELanguage.VN, "UI/Common/Cut-in/Texture/VN/UI_Cut-in_MO_014_OKM_001_VN")]
    public void The_picture_lies_in_the_language_folder_and_english_and_vietnamese_names_end_in_the_language(EMonster id, ZorSystem.ELanguage lang, string path)
    {
        // The path is asked before RegisterTemplate and Exists after it. JP names take no suffix,
        // while EN and VN append their code to the file name.
        Assert.Equal(path, UICutin.GetPicturePath(id, lang));
        UICutin.RegisterTemplate();
        Assert.True(CutinCardPictures.Exists(path));
    }

    [Fact]
    public void Looking_closes_once_however_often_the_button_is_tapped_and_then_goes()
    {
        var cutin = UICutin.Create(null, EMonster.MO_001_SSW_001, UICutin.EMode.Look, true);
        Assert.Equal(UICutin.EState.LookShow, cutin.State);
        Assert.Equal(UICutin.InState, cutin.m_animator!.CurrentStateName);
        Wait(2f);
        Assert.Equal(UICutin.EState.LookShow, cutin.State);
        cutin.OnCancelButton();
        Assert.Equal(UICutin.EState.LookShowEnd, cutin.State);
        m_host.Step(3);
        // No frame runs between this reading and the next tap, so equal times show that the second
        // tap did not restart the closing animation.
        float played = cutin.m_animator.NormalizedTime;
        cutin.OnCancelButton();
        Assert.Equal(played, cutin.m_animator.NormalizedTime);
        Wait(UICutin.StateWaitTime);
        Assert.False(cutin.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_use_show_ends_after_its_animation_and_stays_for_its_owner_without_auto_delete(bool autoDelete)
    {
        var cutin = UICutin.Create(null, EMonster.MO_005_SIK_001, UICutin.EMode.UseShow, autoDelete);
        Assert.Equal(UICutin.EState.UseShow, cutin.State);
        cutin.OnCancelButton();
        Assert.Equal(UICutin.EState.UseShow, cutin.State);
        // Looks just before and just after the end: 0.2 s short of UseShowTime the show still
        // runs, and another 0.3 s carries it past.
        Wait(UICutin.UseShowTime - 0.2f);
        Assert.Equal(UICutin.EState.UseShow, cutin.State);
        Wait(0.3f);
        if (autoDelete)
        {
            Assert.False(cutin.IsAlive());
            return;
        }
        Assert.Equal(UICutin.EState.UseShowEnd, cutin.State);
        Wait(2f);
        Assert.True(cutin.IsAlive());
        Assert.Equal(UICutin.EState.UseShowEnd, cutin.State);
    }

    [Fact]
    public void A_card_without_a_picture_shows_an_empty_card_and_one_with_its_drawing()
    {
        var cutin = UICutin.Create(null, EMonster.INVALID, UICutin.EMode.Look, false);
        var image = cutin.m_cardImage!;
        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);
        Assert.Empty(image.Owner.Transform.Children);

        // Open refills the same cut-in, so the image reference taken earlier is still the one to
        // check; the drawing appears as children of its object.
        cutin.Open(EMonster.MO_010_HNY_001, UICutin.EMode.Look, false);
        Assert.True(image.Enabled);
        Assert.Equal(UICutin.GetPicturePath(EMonster.MO_010_HNY_001, ZorSystem.GetLanguage()), image.Sprite);
        Assert.NotEmpty(image.Owner.Transform.Children);
    }

    [Fact]
    public void A_card_shows_its_own_monster_taken_of_the_species_model_and_nothing_of_the_species_comes_alive()
    {
        var cutin = UICutin.Create(null, EMonster.MO_010_HNY_001, UICutin.EMode.Look, false);
        var picture = cutin.m_cardImage!.Owner.FindChild("Monster")!.GetComponent<Engine.UI.UIRawImage>()!;
        Assert.Same(PictureStudio.Get(CutinCardPictures.MonsterShot(EMonster.MO_010_HNY_001)), picture.Texture);
        cutin.Open(EMonster.MO_014_OKM_001, UICutin.EMode.Look, false);
        m_host.Step();
        var other = cutin.m_cardImage!.Owner.FindChild("Monster")!.GetComponent<Engine.UI.UIRawImage>()!;
        Assert.NotSame(picture.Texture, other.Texture);
        // the studio builds the model alone: no species, so no rule of the game runs for a picture
        Assert.Empty(Objects.FindAll<Game.Monsters.MonsterBase>());
        // Taking the picture needs frames, so IsTaken is asked after FramesPerShot and two more
        // have run.
        m_host.Step(PictureStudio.FramesPerShot + 2);
        Assert.True(PictureStudio.IsTaken("CRD_" + EMonster.MO_014_OKM_001));
    }
}
