using Game.Data;

namespace Game.Monsters;

/// <summary>
/// A species with nothing of its own yet: the base turn AI, the normal attack, drops and death. It
/// reports the id it was made for, so every row can take the floor before its species' skills exist.
/// </summary>
public sealed class MonsterPlain : MonsterBase
{
    private readonly EMonster m_monsterID;

    public MonsterPlain() : this(EMonster.MO_001_SSW_001) { }

    public MonsterPlain(EMonster monsterID) => m_monsterID = monsterID;

    public override EMonster GetMonsterID() => m_monsterID;
}
