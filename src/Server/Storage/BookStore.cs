using System.Globalization;
using Protocol;

namespace Server.Storage;

internal enum EBook
{
    Monster,
    Item,
}

/// <summary>The monster book (kills) and the item book (registrations), each with three star flags per entry.</summary>
internal sealed class BookStore(DbSession db, long personId)
{
    // Table and column names come from these constants, never from a request.
    static (string Table, string Key) Names(EBook book) => book == EBook.Monster ? ("monster_book", "monster_id") : ("item_book", "item_id");

    static string StarColumn(int star) => "s" + star.ToString(CultureInfo.InvariantCulture);

    public UserDataMonsters[] Monsters() => db.Rows(
        "SELECT monster_id, killed, s1, s2, s3 FROM monster_book WHERE person_id=$p AND monster_id BETWEEN 1 AND $max ORDER BY monster_id",
        r => new UserDataMonsters { monster_id = r.GetInt32(0), killed = r.GetInt32(1), star_1_flag = r.GetInt32(2), star_2_flag = r.GetInt32(3), star_3_flag = r.GetInt32(4) },
        ("$p", personId), ("$max", SharedIds.MonsterIdMax)).ToArray();

    /// <summary>The item book without the two starting items, which are never registered.</summary>
    public UserDataLibraryItems[] Items() => db.Rows(
        "SELECT item_id, registered, s1, s2, s3 FROM item_book WHERE person_id=$p AND item_id NOT IN ($u, $b) ORDER BY item_id",
        r => new UserDataLibraryItems { item_id = r.GetInt32(0), registered = r.GetInt32(1), star_1_flag = r.GetInt32(2), star_2_flag = r.GetInt32(3), star_3_flag = r.GetInt32(4) },
        ("$p", personId), ("$u", SharedIds.UmbrellaItemId), ("$b", SharedIds.BagItemId)).ToArray();

    /// <summary>A star's flag, or null when the book has no entry.</summary>
    public long? Flag(EBook book, int id, int star)
    {
        var (table, key) = Names(book);
        return db.Long($"SELECT {StarColumn(star)} FROM {table} WHERE person_id=$p AND {key}=$id", ("$p", personId), ("$id", id));
    }

    public void MarkClaimed(EBook book, int id, int star)
    {
        var (table, key) = Names(book);
        db.Exec($"UPDATE {table} SET {StarColumn(star)}=$f WHERE person_id=$p AND {key}=$id", ("$f", (int)ELibraryStarFlag.RewardGeted), ("$p", personId), ("$id", id));
    }

    /// <summary>An unearned star becomes earned; an earned or claimed one stays as it is.</summary>
    public void MarkEarned(EBook book, int id, int star)
    {
        var (table, key) = Names(book);
        var column = StarColumn(star);
        db.Exec($"UPDATE {table} SET {column}=$f WHERE person_id=$p AND {key}=$id AND {column}=$none",
            ("$f", (int)ELibraryStarFlag.RewardNotGet), ("$p", personId), ("$id", id), ("$none", (int)ELibraryStarFlag.NoReward));
    }

    /// <returns>The monster's kill count after adding.</returns>
    public long AddKills(int monsterId, int killed)
    {
        db.Exec(
            """
            INSERT INTO monster_book (person_id, monster_id, killed, s1, s2, s3) VALUES ($p, $m, $k, 0, 0, 0)
            ON CONFLICT (person_id, monster_id) DO UPDATE SET killed=MIN(killed+excluded.killed, 2000000000)
            """,
            ("$p", personId), ("$m", monsterId), ("$k", killed));
        return db.Long("SELECT killed FROM monster_book WHERE person_id=$p AND monster_id=$m", ("$p", personId), ("$m", monsterId)) ?? 0;
    }

    /// <returns>The item's registration count after one more.</returns>
    public long Register(int itemId)
    {
        db.Exec(
            "INSERT INTO item_book (person_id, item_id, registered, s1, s2, s3) VALUES ($p, $i, 0, 0, 0, 0) ON CONFLICT DO NOTHING",
            ("$p", personId), ("$i", itemId));
        db.Exec("UPDATE item_book SET registered=registered+1 WHERE person_id=$p AND item_id=$i", ("$p", personId), ("$i", itemId));
        return Registered(itemId);
    }

    public long Registered(int itemId) =>
        db.Long("SELECT registered FROM item_book WHERE person_id=$p AND item_id=$i", ("$p", personId), ("$i", itemId)) ?? 0;
}
