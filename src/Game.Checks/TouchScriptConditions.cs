using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;

namespace Game.Checks;

/// <summary>
/// The named moments a touch script can wait for ("waitfor NAME"), read off the running game:
/// <c>title</c>, <c>play</c> (a tap on the title's Play would reach it: the title waits for Play and
/// nothing covers the button), <c>dialog</c>, <c>terms</c>, <c>skip</c>, <c>name</c>, <c>map</c>, <c>inherit</c>,
/// <c>idle</c>, <c>turn</c> (a stage waits for the player's choice), <c>picker</c> (the direction picker
/// is open), the home's <c>home</c> (idle on the
/// world map), <c>bonus</c> (the login bonus reel rolls), <c>bonusgold</c> (its gold is paid),
/// <c>list</c> (a stage list is idle), <c>confirm</c> (the stage start can be pressed) and
/// <c>noticket</c> (the no-ticket window waits for a choice), <c>facing:DIRECTION</c> (the player faces
/// that way, e.g. <c>facing:UP</c>), <c>minimap:MODE</c> (the stage's map panel is in that mode,
/// <c>minimap:Wide</c> or <c>minimap:Nomal</c>), <c>love:N</c> (the run has collected at least N love)
/// and <c>scene:NAME</c>.
/// </summary>
public static class TouchScriptConditions
{
    public static bool Holds(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith("scene:", StringComparison.Ordinal)) return Settled(name["scene:".Length..]);
        if (name.StartsWith("facing:", StringComparison.Ordinal))
        {
            return Enum.TryParse<Dungeon.EDirection>(name["facing:".Length..], out var facing)
                ? Battle.PlayerManager.Instance?.PlayerClass is { } player && player.Direction == facing
                : throw new ArgumentException($"There is no direction in '{name}'.", nameof(name));
        }
        if (name.StartsWith("minimap:", StringComparison.Ordinal))
        {
            return Enum.TryParse<IngameUI.UIMiniMap.EMode>(name["minimap:".Length..], out var mode)
                ? Battle.GameManager.Instance?.MiniMapClass is { } map && map.Mode == mode
                : throw new ArgumentException($"There is no map mode in '{name}'.", nameof(name));
        }
        if (name.StartsWith("love:", StringComparison.Ordinal))
        {
            return int.TryParse(name["love:".Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int love)
                ? DataManager.Instance?.IngamePlayData is { } run && run.m_love >= love
                : throw new ArgumentException($"There is no love count in '{name}'.", nameof(name));
        }
        return name switch
        {
            "title" => Settled(nameof(SequenceManager.ESceneType.TitleScene)) && SceneBase.Instance is TitleScene { State: TitleScene.EState.Show },
            "play" => PlayTakesATap,
            "dialog" => DialogManager.Instance?.UIMessageDialogClass is { IsOpen: true },
            "terms" => Objects.FindFirst<UIMessageDialogKiyaku>() is { IsShown: true },
            "skip" => SceneBase.Instance is MovieScene { IsSkipShown: true },
            "name" => Settled(nameof(SequenceManager.ESceneType.NameInputScene)) && SceneBase.Instance is NameInputScene { State: NameInputScene.EState.NameInput },
            "map" => Settled(nameof(SequenceManager.ESceneType.WorldMapScene)) && Objects.FindFirst<UIWorldMapMenu>() is { State: UIWorldMapMenu.EState.Show },
            "inherit" => Objects.FindFirst<UIDataInheritInput>() is { State: UIDataInheritInput.EState.Show },
            "idle" => Idle,
            "turn" => Battle.GameManager.Instance is { State: Battle.GameManager.EState.TURN_PLAYER_ACTION_SELECT },
            "picker" => Objects.FindFirst<IngameUI.UIIngameChangeDirection>() is { State: IngameUI.UIIngameChangeDirection.EState.Open },
            "home" => Home is { State: HomeMenuManager.EState.ShowMenu, UIWorldMapMenuClass.State: UIWorldMapMenu.EState.Show } && Idle,
            "bonus" => Home?.UILoginBonusClass is { State: UILoginBonus.EState.ReelRoll } && Idle,
            "bonusgold" => Home?.UILoginBonusClass is { State: UILoginBonus.EState.CloseWait },
            "list" => Home?.UIHomeStageSelectClass is { State: UIHomeStageSelect.EState.ShowMenu, BaseState: UIHomeMenuBase.EBaseState.Show } && Idle,
            "confirm" => Home?.UIHomeStageSelect2Class is { IsEnablePlayButton: true, State: UIHomeStageSelect2.EState.Show } && Idle,
            "noticket" => Home?.UINoTicketClass is { State: UINoTicket.EState.Show, BaseState: UIHomeMenuBase.EBaseState.Show } && Idle,
            _ => throw new ArgumentException($"There is no script condition '{name}'.", nameof(name)),
        };
    }

    private static HomeMenuManager? Home => HomeMenuManager.Instance;

    // the title waits for Play, and the topmost element under the button's centre is the button or
    // part of it: no fade, overlay or dialog lies over it
    private static bool PlayTakesATap
    {
        get
        {
            if (SceneBase.Instance is not TitleScene { State: TitleScene.EState.Show, m_playButton: { IsInteractable: true } play }) return false;
            var rect = play.Owner.GetComponent<Engine.UI.UIRect>()?.ScreenRect;
            if (rect is not { } r) return false;
            var hits = Engine.UI.UIEventSystem.Current.ElementsAt(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            if (hits.Count == 0) return false;
            for (var t = hits[0].Owner.Transform; t != null; t = t.Parent)
            {
                if (ReferenceEquals(t.Owner, play.Owner)) return true;
            }
            return false;
        }
    }

    private static bool Idle =>
        SequenceManager.Instance is { State: SequenceManager.EState.STANDBY }
        && ZorSystem.Instance?.m_uiLoadingObject is not { ActiveSelf: true }
        && NetManager.Instance is not { IsLoading: true };

    // the scene is the active one, the change into it is over and nothing covers it
    private static bool Settled(string scene) =>
        EngineContext.Current.SceneManager.ActiveScene.Name == scene && Idle;
}
