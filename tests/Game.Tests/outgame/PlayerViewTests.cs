/*
 * Drives the character viewer window in a booted game, clicking its buttons through their handlers
 * and stepping frames until animations and thrown arrows finish. xUnit builds a new instance for
 * each test case, so InitializeAsync gives each one its own host and DisposeAsync ends it. Tests
 * that need arrows put them in the user's item box first, then call OpenView and read the player
 * from PlayerManager.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>The character viewer: its demo buttons, the attack sounds and the status bar it puts back.</summary>
public sealed class PlayerViewTests : IAsyncLifetime
{
    private HomeShopHost m_host = null!;

    public async Task InitializeAsync() => m_host = await HomeShopHost.StartAsync();

    public async Task DisposeAsync() => await m_host.DisposeAsync();

    private static ItemData.ItemInfo Sword(int id) => ItemData.GetItemInfoNew(id)!;

    /// <summary>
    /// The random draw is passed in as a delegate, so each case fixes the number drawn and can name
    /// the one sound that must follow: 0, 1 and 2 pick the three variants.
    /// </summary>
    [Theory]
    [InlineData(0, ESound.SE_PP_SWD_017)]
    [InlineData(1, ESound.SE_PP_SWD_017_002)]
    [InlineData(2, ESound.SE_PP_SWD_017_003)]
    public void The_thunder_spear_draws_one_of_its_three_sounds(int draw, ESound expected) =>
        Assert.Equal(expected, UIPlayerViewWindow.AttackSound(Sword(17), (_, _) => draw));

    [Fact]
    public void A_sword_plays_its_own_sound_and_no_sword_the_plain_swing() =>
        Assert.Equal((Sword(2).AttackSEID, ESound.SE_PP_SWD_Attack_001),
            (UIPlayerViewWindow.AttackSound(Sword(2), (_, _) => 0), UIPlayerViewWindow.AttackSound(null, (_, _) => 0)));

    private UIPlayerViewWindow OpenView()
    {
        var view = Templates.Get(UIHomeMenuItem.PlayerViewPrefabPath)!.Instantiate(null).GetComponent<UIPlayerViewWindow>()!;
        view.Open();
        return view;
    }

    [Fact]
    public void Without_arrows_the_arrow_button_stays_hidden_and_an_attack_plays_again_only_after_it_ended()
    {
        var view = OpenView();
        Assert.Equal(UIPlayerViewWindow.EState.Show, view.State);
        Assert.False(view.IsArrowButtonShown);
        var player = PlayerManager.Instance!.PlayerClass!;
        view.OnClickAttackButton();
        // Kept in a local so that the wait and the last check ask about the same animation the
        // first click started.
        var played = view.PlayAnimation;
        Assert.True(player.IsPlayAnimation(played));
        // Clicked while the attack still runs: it must leave that animation playing.
        view.OnClickAttackButton();
        Assert.True(player.IsPlayAnimation(played));
        m_host.RunUntil(() => !player.IsPlayAnimation(played), "the attack's end");
        view.OnClickAttackButton();
        Assert.True(player.IsPlayAnimation(played));
        Assert.False(view.IsArrowButtonShown);
    }

    [Fact]
    public void With_arrows_one_shot_runs_at_a_time_and_closing_hides_the_player()
    {
        var arrows = m_host.Owned(3001, 10);
        // Marks the arrows as worn by this player; the box entry alone would not say whose they
        // are.
        arrows.m_equip = EPlayer.MTG;
        m_host.User.m_itemBoxInfo.m_itemList.Add(arrows);
        var view = OpenView();
        Assert.True(view.IsArrowButtonShown);
        view.OnClickArrowButton();
        Assert.True(view.IsArrowAnimation);
        // A second click in mid-shot must not start something else, so the bow animation is still
        // the current one.
        view.OnClickArrowButton();
        Assert.Equal(CharaAnimation.EAnimation.BOW_001, view.PlayAnimation);
        m_host.RunUntil(() => !view.IsArrowAnimation, "the shot");

        view.OnClickCloseButton();
        // The close is checked a frame later, once the host has had a step to remove the window.
        m_host.Frames(1);
        Assert.False(view.IsAlive);
    }

    [Fact]
    public void A_shot_holds_a_floor_arrow_of_the_worn_kind_in_the_sword_hand_and_sends_it_off_level_until_it_removes_itself()
    {
        var arrows = m_host.Owned(3001, 10);
        arrows.m_equip = EPlayer.MTG;
        m_host.User.m_itemBoxInfo.m_itemList.Add(arrows);
        var view = OpenView();
        var player = PlayerManager.Instance!.PlayerClass!;
        view.OnClickArrowButton();
        m_host.Frames(1);
        var arrow = Objects.FindFirst<Game.Dungeon.PropItemBase>()!;
        Assert.NotNull(arrow);
        Assert.Equal(3001, arrow.ItemInfo!.ID);
        var model = arrow.ChildObject!.Transform;
        // Until the release the arrow's model hangs from the player's hand, not from the arrow
        // object, which is why the change of parent below marks the moment of release.
        Assert.Same(player.RootSwdTransform, model.Parent);

        m_host.RunUntil(() => model.Parent == arrow.Transform, "the release");
        var from = arrow.Pos;
        var last = from;
        while (arrow.IsAlive)
        {
            // Read before the frame is stepped, since that step may remove the arrow; last
            // therefore holds a position from while it was alive.
            last = arrow.Pos;
            Assert.Equal(from.Y, last.Y, 3);
            m_host.Frames(1);
        }
        // the last place seen is within a frame's flight of the end, the longest throw away
        Assert.Equal(Game.Dungeon.PropItemBase.s_throwDistMax, System.Numerics.Vector3.Distance(from, last), 1f);
        // One more frame lets the view see that the arrow is gone and end its shot.
        m_host.Frames(1);
        Assert.False(view.IsArrowAnimation);
    }
}
