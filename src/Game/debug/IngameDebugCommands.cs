using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Debug;

/// <summary>Debug commands of the stage's screens, for checks and screenshots.</summary>
public static class IngameDebugCommands
{
    /// <summary>Every message type once, with sample names, into the stage's log.</summary>
    public static bool RaiseEveryLog()
    {
        var log = GameManager.Instance?.IngameLogClass;
        if (log == null) return false;
        IngameLogSamples.RaiseAll(log);
        return true;
    }

    /// <summary>
    /// The stage cleared at once, as stepping onto the exit steps clears it: the clear cut-scene and
    /// the clear screen follow. False unless the stage waits for the player's choice.
    /// </summary>
    public static bool ClearStage()
    {
        if (GameManager.Instance is not { State: GameManager.EState.TURN_PLAYER_ACTION_SELECT } game) return false;
        game.ChangeState(GameManager.EState.GAMECLEAR);
        return true;
    }

    /// <summary>The whole floor's map, which the game reaches by no button of its own.</summary>
    public static bool ShowWideMap()
    {
        var map = GameManager.Instance?.MiniMapClass;
        if (map == null) return false;
        map.SetWideMode();
        return true;
    }

    /// <summary>
    /// A monster of the id on the first free cell beside the player (the one he faces first), awake
    /// and face to face with him, so that the card he is given goes for it. Null when there is no stage, no free cell or no
    /// such monster; a species without a card still comes.
    /// </summary>
    public static MonsterBase? SpawnMonsterWithCard(EMonster id)
    {
        var dm = DungeonManager.Instance;
        var player = PlayerManager.Instance?.PlayerClass;
        if (dm == null || player == null) return null;
        MonsterBase? monster = null;
        for (int i = 0; i < (int)EDirection.MAX && monster == null; i++)
        {
            var dir = (EDirection)(((int)player.Direction + i) % (int)EDirection.MAX);
            var g = Field.GetDirectionGrid(player.Grid, dir);
            if (!dm.CanGroundWalk(g) || dm.GetEnemyClass(g) != null || dm.GetObjectClass(g) != null || g == player.NextTurnGrid) continue;
            monster = dm.CreateEnemy(id, g, Field.GetTargetDirection(g, player.Grid));
        }
        if (monster == null) return null;
        monster.ResetMonsterNap();
        player.SetDirection(Field.GetTargetDirection(player.Grid, monster.Grid));
        var card = ItemData.GetItemInfoNew(MonsterData.GetMonsterInfo(MonsterRegistry.GetReportedID(id))?.m_dropCardID ?? -1);
        if (card != null) GameManager.Instance?.ItemMenuClass?.AddItemSlot(card, true, false);
        return monster;
    }
}
