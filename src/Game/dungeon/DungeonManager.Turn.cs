/*
 * Runs the floor's turn-level work: ordering the monsters, opening map tiles around the player's
 * spot, collecting his view cells and spawning monsters at turn end. It works on the same lists as
 * the cell lookups, so the sort must flag the monster index as out of date. OnTurnEnd decides when
 * a monster is due, and SpawnTurnEndMonster draws its kind, finds a cell and makes it through
 * SpawnEnemy. View cells are filled by UpdatePlayerRayGrids and read through GetPlayerViewGrids.
 */
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Dungeon;

/// <summary>The monsters' order, what the player has seen, his view cells and the turn-end respawn.</summary>
public sealed partial class DungeonManager
{
    /// <summary>Bosses first, then nearest first; equal keys keep their list order, so a seed replays.</summary>
    public void SortEnemyDistanceToPlayer()
    {
        // The distances are sort keys, so they are refreshed before the sort reads them.
        foreach (var m in m_enemyClassList) m.UpdatePlayerToDistance();
        var sorted = m_enemyClassList
            .Select((m, i) => (Monster: m, Index: i))
            .OrderByDescending(e => e.Monster.MonsterInfo?.IsBoss ?? 0)
            .ThenBy(e => e.Monster.PlayerToDistance)
            .ThenBy(e => e.Index)
            .Select(e => e.Monster)
            .ToList();
        m_enemyClassList.Clear();
        m_enemyClassList.AddRange(sorted);
        // Sorting leaves the count unchanged, so this flag alone tells SyncEnemyIndex to renumber.
        m_enemyOrderDirty = true;
    }

    public void MappingGrid(GridPos spot)
    {
        var field = m_fieldData;
        if (field == null) return;
        // A spot without chip data gives area 0, which opens just the spot and its neighbours.
        // Areas from 1 up also open their extra ground, area 1 being element 0.
        m_currentAreaSpotNo = field.GetChipData(spot)?.AreaNo ?? 0;
        m_currentAreaSpotMinGrids.Clear();
        Field.GetAroundGrids(spot, m_currentAreaSpotMinGrids);
        OpenTile(GetGroundClass(spot));
        foreach (var g in m_currentAreaSpotMinGrids) OpenTile(GetGroundClass(g));
        if (m_currentAreaSpotNo >= 1 && m_currentAreaSpotNo <= m_areaSpot1GridExtraGroundList.Length)
        {
            foreach (var t in m_areaSpot1GridExtraGroundList[m_currentAreaSpotNo - 1]) OpenTile(t);
        }
        foreach (var m in m_enemyClassList) m.UpdateAreaSpotVisible(true);
        foreach (var g in m_gimmickClassList) g.UpdateMiniMapPointerVisible();
        foreach (var i in m_itemClassList) i.UpdateMiniMapPointerVisible();
        foreach (var o in m_objectClassList)
        {
            if (o.GetObjectType() == EObjectType.Treasure && o is ObjectTreasure chest) chest.UpdateMiniMapPointerVisible();
        }
    }

    /// <summary>
    /// Accepts null, because a neighbour of the spot may have no tile.
    /// </summary>
    private void OpenTile(GroundBase? tile)
    {
        if (tile == null || m_fieldData == null) return;
        var chip = m_fieldData.GetChipData(tile.Grid);
        if (chip != null) chip.IsOpen = true;
        m_fieldData.SetTouhaGroundGrid(tile.Grid);
        tile.SetMiniMapPointerVisible(true);
    }

    public void MappingGridItem()
    {
        foreach (var i in m_itemClassList) i.UpdateMiniMapPointerVisible();
    }

    /// <summary>
    /// Opens the chips and shows the pointers, but does not call SetTouhaGroundGrid as OpenTile
    /// does.
    /// </summary>
    public void OpenAllMappingGrid()
    {
        m_isAllOpenedMappingGrid = true;
        foreach (var tile in m_groundClassList)
        {
            var chip = m_fieldData?.GetChipData(tile.Grid);
            if (chip != null) chip.IsOpen = true;
            tile.SetMiniMapPointerVisible(true);
        }
        foreach (var m in m_enemyClassList) m.SetMiniMapPointerVisible(true);
        foreach (var i in m_itemClassList) i.UpdateMiniMapPointerVisible();
    }

    public bool IsTouhaMappingGrid() => m_fieldData?.IsTouhaGround() ?? false;

    public void UpdatePlayerRayGrids()
    {
        // Cleared before the early returns, so the list is empty when the view is switched off or
        // there is no player.
        m_playerViewGrids.Clear();
        if (!m_isUpdatePlayerViewGrid) return;
        var player = Game.Battle.PlayerManager.Instance?.PlayerClass;
        if (player == null) return;
        var cell = player.NextTurnGrid;
        var facing = player.Direction;
        // Walks ahead from the player's next-turn cell and sends a ray to both sides from each
        // cell. Passing true for isMonster makes the steps gimmick end the view; monsters do not
        // block it. Lengths of 3 ahead and 2 sideways would give at most 3 * (1 + 2 * 2) = 15
        // cells.
        for (int i = 0; i < VerticalPlayerViewGridNum && IsWalkGrid(cell, true, EGroundFlag.FLOAT); i++)
        {
            m_playerViewGrids.Add(cell);
            AddSideRay(cell, Field.GetDirectionDiff(facing, -1));
            AddSideRay(cell, Field.GetDirectionDiff(facing, 1));
            cell = Field.GetDirectionGrid(cell, facing);
        }
    }

    private void AddSideRay(GridPos from, EDirection side)
    {
        var g = from;
        for (int k = 0; k < HorizontalPlayerViewGridNum; k++)
        {
            g = Field.GetDirectionGrid(g, side);
            // The first blocked cell ends the ray and is not added itself.
            if (!IsWalkGrid(g, true, EGroundFlag.FLOAT)) break;
            m_playerViewGrids.Add(g);
        }
    }

    /// <summary>
    /// Hands out the live list, which the next UpdatePlayerRayGrids empties and refills.
    /// </summary>
    public List<GridPos> GetPlayerViewGrids() => m_playerViewGrids;

    public void OnTurnEnd()
    {
        // Raised before the test, so counting from 0 with a spawn turn of 30 would make turns 30
        // and 60 due.
        m_turn++;
        if (m_turn % EnemySpawnTurn == 0 && m_enemyClassList.Count < EnemySpawnSameTimeMax && m_monsterSpawnCount < EnemySpawnStageMax)
        {
            SpawnTurnEndMonster(-1);
        }
    }

    public bool SpawnTurnEndMonster(int areaNo)
    {
        // False means no monster was made: nothing to draw from, no suitable cell, or a failed
        // spawn. The effect, log line and sound follow success alone.
        if (m_spawnMonsterList.Count == 0) return false;
        var id = m_spawnMonsterList[ZorRandom.Random(0, m_spawnMonsterList.Count)];
        int size = MonsterData.GetMonsterInfo(id)?.PlaceSize ?? 1;
        var tile = GetSpawnGroundMonster(size, areaNo);
        if (tile == null) return false;
        var monster = SpawnEnemy(id, tile.Grid, Field.GetRandomDirection(), false);
        if (monster == null) return false;
        EffectManager.Create(EffectBase.EEffect.FX_MO_C008_Appear, monster.Pos, null, monster.Transform);
        GameManager.Instance?.IngameLogClass?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_MONSTER_TURN_SPAWN, null, 0);
        if (monster is Monster033TNK tnk) tnk.CreateTransTreasure(true);
        SoundManager.Instance?.PlaySE(ESound.SE_MO_Appear);
        return true;
    }

    /// <summary>
    /// Skips the turn and count limits, which OnTurnEnd checks.
    /// </summary>
    public bool ManualSpawnMonster(int areaNo) => SpawnTurnEndMonster(areaNo);
}
