/*
 * Holds the item master as one static list and builds the game's items from it. PerthServerData
 * fills the list from a server reply and InitCSV from a table; each swaps the whole list, and one
 * of them has to run before an id can be found. GetItemInfoNew and GetItemInfoUser look a row up,
 * clone it and pair the clone with a UserItemData in an ItemInfo. ItemInfo works out its attack,
 * defence and prices on each read, handing both halves and the ConfigData.ServerConfigs rates to
 * ItemRules. The endurance rolls share GameRuleRandom.Instance.
 */
using Engine.Device;
using Protocol;
using EEffect = Game.IngameUI.EffectBase.EEffect;

namespace Game.Data;

/// <summary>The item master and the item rules the game applies to every item it handles.</summary>
public static class ItemData
{
    public const int UmbrellaItemID = SharedIds.UmbrellaItemId;
    public const int BagItemID = SharedIds.BagItemId;
    public const int ArrowItemID = 3001;
    public const int FoodPowerMinItemID = 4001;
    public const int GoldItemID = 5001;
    public const int MissionLoveItemID = 8001;
    public const int Card016DolItemID = 6015;
    public const int EnduranceMin = ItemRules.EnduranceMin;
    public const int EnduranceMax = ItemRules.EnduranceMax;
    public const int PriceMin = ItemRules.PriceMin;
    public const int PriceMax = ItemRules.PriceMax;
    public const string FilePath = "MasterData/ItemData";
    /// <summary>
    /// FromRow reads cell indexes up to 16, so a row needs 17 cells. Raise this together with any
    /// further cell read there.
    /// </summary>
    public const int ColumnCount = 17;

    /// <summary>
    /// The loaders replace this list instead of editing it, so a row kept from before a reload is
    /// no longer the one lookups return.
    /// </summary>
    public static List<MasterItemData> s_masterItemDataList = new();

    public sealed class MasterItemData
    {
        public int m_id;
        public string m_prefabName;
        public EItemCategory m_category;
        public int m_sortKey;
        public float m_atk;
        public float m_def;
        public int m_power;
        /// <summary>
        /// A value of -1 makes ItemInfo.SetEndurance leave the owned item's endurance alone. The
        /// current endurance is in UserItemData.
        /// </summary>
        public int m_endurance;
        public int m_plusMax;
        public int m_buyPrice;
        public EAbility m_ability;
        public string m_attackAnimation;
        public EEffect m_attackEffectID;
        public ESound m_attackSEID;
        public string m_nameKey;
        public string m_descriptionKey;

        public MasterItemData(int id, string prefabName, EItemCategory category, int sortKey, float atk, float def,
            int power, int endurance, int plusMax, int buyPrice, EAbility ability, string attackAnimation,
            EEffect attackEffectID, ESound attackSEID, string nameKey, string descriptionKey)
        {
            m_id = id;
            m_prefabName = prefabName;
            m_category = category;
            m_sortKey = sortKey;
            m_atk = atk;
            m_def = def;
            m_power = power;
            m_endurance = endurance;
            m_plusMax = plusMax;
            m_buyPrice = buyPrice;
            m_ability = ability;
            m_attackAnimation = attackAnimation;
            m_attackEffectID = attackEffectID;
            m_attackSEID = attackSEID;
            m_nameKey = nameKey;
            m_descriptionKey = descriptionKey;
        }

        /// <summary>A row of the server's item master reply.</summary>
        public static MasterItemData FromServer(Protocol.MasterItems row)
        {
            ArgumentNullException.ThrowIfNull(row);
            // Only repacks the reply's fields, by position, so that both kinds of server row go
            // through the same text-to-enum conversion in the other overload.
            return FromServer(new ItemMasterRow(row.id, row.prefab_name, row.category_id, row.sort_key, row.attack, row.defense,
                row.power, row.endurance, row.plus_max, row.buy_price, row.ability_id, row.attack_animation_key,
                row.attack_effect_key, row.attack_se_key, row.name_key, row.description_key));
        }

        /// <summary>A row of the item master as the server serves it.</summary>
        public static MasterItemData FromServer(ItemMasterRow row)
        {
            ArgumentNullException.ThrowIfNull(row);
            // The category, ability, effect and sound arrive as text. Each is parsed with its
            // enum's invalid member as the fallback, so later code has to expect that member.
            return new MasterItemData(row.Id, row.PrefabName, EnumNames<EItemCategory>.ParseExact(row.Category, EItemCategory.INVALID),
                row.SortKey, row.Attack, row.Defense, row.Power, row.Endurance, row.PlusMax, row.BuyPrice,
                EnumNames<EAbility>.ParseExact(row.Ability, EAbility.INVALID), row.AttackAnimation,
                EnumNames<EEffect>.ParseExact(row.AttackEffect, EEffect.Invalid), EnumNames<ESound>.ParseExact(row.AttackSound, ESound.Invalid),
                row.NameKey, row.DescriptionKey);
        }

        /// <summary>
        /// Builds a row from table cells by position; cell 1 is not read, so the prefab name comes
        /// from cell 2. Moving a column in the table means changing the index here.
        /// </summary>
        internal static MasterItemData FromRow(MasterRow row)
        {
            // The cell count is also the zero-based index of the first missing cell: a row of 15
            // cells is reported at index 15. Longer rows pass and their extra cells are not looked
            // at.
            if (row.Count < ColumnCount) throw row.Fail(row.Count, $"missing column (the row has {row.Count} cells, {ColumnCount} needed)");
            return new MasterItemData(row.Int(0), row.Text(2), row.EnumOptional(3, EItemCategory.INVALID), row.Int(4),
                row.Float(5), row.Float(6), row.Int(7), row.Int(8), row.Int(9), row.Int(10),
                row.EnumOptional(11, EAbility.INVALID), row.Text(12), row.EnumOptional(13, EEffect.Invalid),
                row.EnumOptional(14, ESound.Invalid), row.Text(15), row.Text(16));
        }

        public int ID => m_id;
        public string PrefabName => m_prefabName;
        public EItemCategory Category => m_category;
        public int SortKey => m_sortKey;
        public float Atk => m_atk;
        public float Def => m_def;
        public int Power => m_power;
        public int Endurance => m_endurance;
        public int PlusMax => m_plusMax;
        public int BuyPrice => m_buyPrice;
        public EAbility Ability => m_ability;
        public string AttackAnimation => m_attackAnimation;
        public EEffect AttackEffectID => m_attackEffectID;
        public ESound AttackSEID => m_attackSEID;
        public string NameKey => m_nameKey;
        public string DescriptionKey => m_descriptionKey;

        public void SetGoldPower(int value)
        {
            // The first non-zero amount sticks: with power 0, a call with 50 stores 50 and a later
            // call with 80 changes nothing. Other categories keep their master power.
            if (m_category == EItemCategory.MONEY && m_power == 0) m_power = value;
        }

        /// <summary>
        /// A shallow copy is enough, because the fields are numbers, enums and immutable strings.
        /// Changing the copy cannot reach the row in the master list.
        /// </summary>
        public MasterItemData Clone() => (MasterItemData)MemberwiseClone();
    }

    /// <summary>The owned item's changeable state.</summary>
    public sealed class UserItemData
    {
        public int m_itemID;
        public int m_serialNo;
        public bool m_isBring;
        public int m_slotNo;
        public EPlayer m_equip;
        public int m_endurance;
        public int m_crackEndurance;
        public int m_plus;
        public bool m_isNew;
        public bool m_isChanged;

        /// <summary>The floor chest the item lies in during a stage (shared by copies); null otherwise.</summary>
        public object? m_parentTreasureClass;

        /// <summary>
        /// Starts an item that belongs to nobody: serial and slot are -1, no player wears it, the
        /// plus is 0 and the flags are off.
        /// </summary>
        public UserItemData(int itemID, int endurance, int crackEndurance)
            : this(itemID, -1, false, -1, EPlayer.Invalid, endurance, crackEndurance, 0, false, false, null)
        {
        }

        public UserItemData(int itemID, int serialNo, bool isBring, int slotNo, EPlayer equip, int endurance,
            int crackEndurance, int plus, bool isNew, bool isChanged, object? parentTreasureClass)
        {
            m_itemID = itemID;
            m_serialNo = serialNo;
            m_isBring = isBring;
            m_slotNo = slotNo;
            m_equip = equip;
            m_endurance = endurance;
            m_crackEndurance = crackEndurance;
            m_plus = plus;
            m_isNew = isNew;
            m_isChanged = isChanged;
            m_parentTreasureClass = parentTreasureClass;
        }

        public int ItemID => m_itemID;
        public int SerialNo => m_serialNo;
        public bool IsBring => m_isBring;
        public int SlotNo => m_slotNo;
        public EPlayer EquipPlayer => m_equip;
        public int Endurance => m_endurance;
        public int CrackEndurance => m_crackEndurance;
        public int PlusValue => m_plus;
        public bool IsNew => m_isNew;
        public bool IsChanged => m_isChanged;
        public object? ParentTreasureClass => m_parentTreasureClass;

        /// <summary>
        /// The copy keeps the serial number too, so a caller that wants a second owned item has to
        /// give it another one.
        /// </summary>
        public UserItemData Clone() => (UserItemData)MemberwiseClone();
    }

    /// <summary>An item as the game handles it: its own master copy with the owned state.</summary>
    public sealed class ItemInfo
    {
        public MasterItemData m_masterItemData;
        public UserItemData m_userItemData;

        /// <summary>
        /// Keeps both references without copying. The lookups pass a cloned master row, because
        /// SetGoldPower writes to it and would otherwise change the shared row for later items.
        /// </summary>
        public ItemInfo(MasterItemData masterItemData, UserItemData userItemData)
        {
            m_masterItemData = masterItemData;
            m_userItemData = userItemData;
        }

        public int ID => m_masterItemData.m_id;
        public string PrefabName => m_masterItemData.m_prefabName;
        public EItemCategory Category => m_masterItemData.m_category;
        public int SortKey => m_masterItemData.m_sortKey;
        public EAbility Ability => m_masterItemData.m_ability;
        public string AttackAnimation => m_masterItemData.m_attackAnimation;
        public EEffect AttackEffectID => m_masterItemData.m_attackEffectID;
        public ESound AttackSEID => m_masterItemData.m_attackSEID;
        public string NameKey => m_masterItemData.m_nameKey;
        public string DescriptionKey => m_masterItemData.m_descriptionKey;
        public int PlusMax => m_masterItemData.m_plusMax;

        /// <summary>
        /// The Org values are the master's own, before any plus. Atk, Def and Power add the plus to
        /// them.
        /// </summary>
        public float OrgAtk => m_masterItemData.m_atk;
        public float OrgDef => m_masterItemData.m_def;
        public int OrgPower => m_masterItemData.m_power;
        public int OrgBuyPrice => m_masterItemData.m_buyPrice;

        public UserItemData UserItemData => m_userItemData;

        /// <summary>
        /// The setters from here on write through to the UserItemData. For an item made by
        /// GetItemInfoUser that is the owned record itself, so the change outlives this ItemInfo.
        /// </summary>
        public int SerialNo
        {
            get => m_userItemData.m_serialNo;
            set => m_userItemData.m_serialNo = value;
        }

        public bool IsBring
        {
            get => m_userItemData.m_isBring;
            set => m_userItemData.m_isBring = value;
        }

        public int SlotNo
        {
            get => m_userItemData.m_slotNo;
            set => m_userItemData.m_slotNo = value;
        }

        public EPlayer EquipPlayer
        {
            get => m_userItemData.m_equip;
            set => m_userItemData.m_equip = value;
        }

        public int CrackEndurance
        {
            get => m_userItemData.m_crackEndurance;
            set => m_userItemData.m_crackEndurance = value;
        }

        public int Endurance => m_userItemData.m_endurance;

        /// <summary>Only weapons, shields and armour carry a plus value; other items ignore it.</summary>
        public int PlusValue
        {
            get => m_userItemData.m_plus;
            set
            {
                // The value is not compared with PlusMax, so limiting it is up to the caller;
                // GetSynthesisPrice assigns a value that is already capped.
                if (ItemRules.IsArmament(Category)) m_userItemData.m_plus = value;
            }
        }

        /// <summary>
        /// The bonus depends on both category and plus. With a master attack of 12.5 and a bonus of
        /// 3 this gives 15.5.
        /// </summary>
        public float Atk => OrgAtk + GetPlusValueAtk();
        public float Def => OrgDef + GetPlusValueDef();
        /// <summary>
        /// Here the plus counts one for one, without a category rule: master power 10 and plus 3
        /// give 13.
        /// </summary>
        public int Power => OrgPower + PlusValue;

        public int GetPlusValueAtk() => ItemRules.PlusValueAtk(Category, PlusValue);
        public int GetPlusValueDef() => ItemRules.PlusValueDef(Category, PlusValue);

        public void SetEndurance(int value)
        {
            // The test is on the master's endurance, not the owned one, so an item whose master
            // says -1 keeps the value it was created with. Other items get the new value held
            // within the ItemRules limits.
            if (m_masterItemData.m_endurance == -1) return;
            m_userItemData.m_endurance = ItemRules.ClampEndurance(value);
        }

        public void SetGoldPower(int value) => m_masterItemData.SetGoldPower(value);

        public bool CanEquip => ItemRules.CanEquip(Category, Endurance);
        public bool IsStatusDisp => ItemRules.IsArmament(Category);
        public bool IsCrack => ItemRules.IsCrack(Category, Endurance, CrackEndurance);

        /// <summary>
        /// Picks the figure that matters for the category, plus bonuses included: a CLOTH item with
        /// attack 2 and defence 8 sorts as 10. Categories not named here tie at 0, so a caller
        /// needs another key to order them.
        /// </summary>
        public float GetSortPower() => Category switch
        {
            EItemCategory.SWORD => Atk,
            EItemCategory.SHIELD => Def,
            EItemCategory.CLOTH => Atk + Def,
            EItemCategory.FOOD => Power,
            _ => 0,
        };

        public int BuyPrice
        {
            get
            {
                var configs = ConfigData.ServerConfigs;
                // Without server configs no item counts as the random card, and the price is still
                // worked out, at rate 1.
                bool isRandomCard = configs != null && ID == configs.SHOP_RANDOM_CARD_ITEM_ID;
                // The stage gold rate is asked for only for the random card item, so that item's
                // price can change with the rate while others keep 1.
                float rate = isRandomCard ? ConfigData.GetStageGoldRate() : 1.0f;
                return ItemRules.BuyPrice(Category, OrgBuyPrice, Endurance, PlusValue, isRandomCard, rate);
            }
        }

        public int SellPrice
        {
            get
            {
                var c = ConfigData.ServerConfigs;
                // Starts from BuyPrice, so whatever moves the buying price moves this one too. A 0
                // can also mean that the server configs are not loaded yet.
                return c == null ? 0 : ItemRules.SellPrice(BuyPrice, Endurance, c.ITEM_SELL_PRICE_RATE, c.ITEM_SELL_ENDURANCE_PRICE_RATE);
            }
        }

        public int RepairPrice
        {
            get
            {
                var c = ConfigData.ServerConfigs;
                // Depends on IsCrack as well as endurance, since cracked and worn items have
                // separate rates. As with SellPrice, missing configs give 0.
                return c == null ? 0 : ItemRules.RepairPrice(BuyPrice, IsCrack, Endurance,
                    c.ITEM_REPAIR_CRACK_ENDURANCE_PRICE_RATE, c.ITEM_REPAIR_ENDURANCE_PRICE_RATE);
            }
        }

        /// <summary>
        /// Copies both halves, so setters on the copy leave the owned record alone, unlike an item
        /// from GetItemInfoUser.
        /// </summary>
        public ItemInfo Clone() => new(m_masterItemData.Clone(), m_userItemData.Clone());
    }

    /// <summary>
    /// A load that yielded no rows counts as not loaded.
    /// </summary>
    public static bool IsItemDataLoaded() => s_masterItemDataList.Count > 0;

    /// <summary>Replaces the master with the rows of the item master reply, in the reply's order.</summary>
    public static void PerthServerData(Protocol.ResponseItemData reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        // ToList converts the rows before the assignment, so if one of them throws, the previous
        // master stays in place.
        s_masterItemDataList = reply.master_items.Select(MasterItemData.FromServer).ToList();
    }

    /// <summary>Replaces the master with the server's rows, in the reply's order.</summary>
    public static void PerthServerData(IEnumerable<ItemMasterRow> serverItems)
    {
        ArgumentNullException.ThrowIfNull(serverItems);
        s_masterItemDataList = serverItems.Select(MasterItemData.FromServer).ToList();
    }

    /// <summary>Replaces the master with the shipped item table (development scenes).</summary>
    public static void InitCSV()
    {
        // The rows are read and converted inside the delegate given to MasterTable.Load, so a
        // short row fails there, before the list is replaced.
        s_masterItemDataList = MasterTable.Load(FilePath, () => MasterTable.ReadRows(FilePath, ',').Select(MasterItemData.FromRow).ToList());
    }

    /// <summary>The row itself (not a copy); null when absent.</summary>
    public static MasterItemData? GetMasterItemData(int itemID)
    {
        // Searches in list order, so with duplicate ids the first row wins. Callers that mean to
        // change the row have to clone it first.
        foreach (var row in s_masterItemDataList)
        {
            if (row.m_id == itemID) return row;
        }
        return null;
    }

    /// <summary>
    /// The list is new but its rows are the master's own, so sorting the list is harmless while
    /// writing to a row is not. No match gives an empty list.
    /// </summary>
    public static List<MasterItemData> GetMasterItemData(EItemCategory category) =>
        s_masterItemDataList.Where(r => r.m_category == category).ToList();

    /// <summary>A new, unowned item; null for an id the master does not hold.</summary>
    public static ItemInfo? GetItemInfoNew(int itemID)
    {
        var master = GetMasterItemData(itemID);
        // Leaves before any roll, so an unknown id uses up no random numbers.
        if (master == null)
        {
            Log.Warning($"GetItemInfoNew: no item master row {itemID}");
            return null;
        }
        // Both rolls draw from the same generator, endurance first. Swapping them would change the
        // results for a given random sequence.
        int endurance = GetEnduranceRandom(master);
        int crack = GetCrackEnduranceRandom(master);
        return new ItemInfo(master.Clone(), new UserItemData(itemID, endurance, crack));
    }

    /// <summary>Pairs the owned record itself with a copy of its master row.</summary>
    public static ItemInfo GetItemInfoUser(UserItemData userItemData)
    {
        ArgumentNullException.ThrowIfNull(userItemData);
        // When no row is found, the replacement built below has master endurance -1, so
        // SetEndurance leaves the record as it is, and category INVALID, so GetSortPower gives 0.
        var master = GetMasterItemData(userItemData.m_itemID);
        // An id without a master row (no caller makes one) still gets a row, so nothing downstream faults.
        var copy = master?.Clone() ?? new MasterItemData(userItemData.m_itemID, "", EItemCategory.INVALID, 0, 0, 0, 0, -1, 0, 0,
            EAbility.INVALID, "", EEffect.Invalid, ESound.Invalid, "", "");
        // The record is passed on uncloned on purpose: equipping, moving or wearing down the
        // returned item must show in the owner's data.
        return new ItemInfo(copy, userItemData);
    }

    public static int GetEnduranceRandom(MasterItemData master)
    {
        ArgumentNullException.ThrowIfNull(master);
        // The configs may be null at this point and are handed to ConfigRules as they are. Only
        // the master's category and endurance go in, so the result does not depend on any owned
        // item.
        return ItemRules.EnduranceRandom(master.m_category, master.m_endurance,
            ConfigRules.EnduranceRates(ConfigData.ServerConfigs), GameRuleRandom.Instance);
    }

    public static int GetCrackEnduranceRandom(MasterItemData master)
    {
        ArgumentNullException.ThrowIfNull(master);
        return ItemRules.CrackEnduranceRandom(master.m_category, master.m_endurance,
            ConfigData.ServerConfigs?.ITEM_CRACK_ENDURANCE_RATE, GameRuleRandom.Instance);
    }

    /// <summary>Gold price of a synthesis: what the gained plus adds to the price.</summary>
    public static int GetSynthesisPrice(ItemInfo baseItem, ItemInfo materialItem, ItemInfo resultItem)
    {
        ArgumentNullException.ThrowIfNull(baseItem);
        ArgumentNullException.ThrowIfNull(materialItem);
        ArgumentNullException.ThrowIfNull(resultItem);
        Log.Info($"GetSynthesisPrice material plus {materialItem.PlusValue}");
        // A null result means the material's plus counts in full. A value is the part of it that
        // still counts, given the base item's plus and its PlusMax.
        int? capped = ItemRules.SynthesisCappedMaterialPlus(baseItem.PlusValue, materialItem.PlusValue, baseItem.PlusMax);
        if (capped.HasValue)
        {
            // Prices a new item of the same id instead of lowering the plus on the caller's
            // material, which would alter an owned item. The new item has freshly rolled
            // endurance, which BuyPrice also takes in. If the id has no master row, the given
            // material is used.
            var fresh = GetItemInfoNew(materialItem.ID);
            if (fresh != null)
            {
                fresh.PlusValue = capped.Value;
                materialItem = fresh;
            }
            // The total counts one on top of both plus values: base 3 and material 2 give 6.
            Log.Info($"GetSynthesisPrice total {baseItem.PlusValue + materialItem.PlusValue + 1} needed {capped.Value} material plus {materialItem.PlusValue}");
        }
        // Passes how far each item's price lies from its master price, in the order result, base,
        // material. An item priced 130 with a master price of 100 contributes 30.
        return ItemRules.SynthesisPrice(
            resultItem.BuyPrice - resultItem.OrgBuyPrice,
            baseItem.BuyPrice - baseItem.OrgBuyPrice,
            materialItem.BuyPrice - materialItem.OrgBuyPrice);
    }
}
