namespace Game.App;

/// <summary>Labels an array field with an enumeration's value names in editor tooling; nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumLabelAttribute : Attribute
{
    public EnumLabelAttribute(Type enumType)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        EnumNames = Enum.GetNames(enumType);
    }

    public string[] EnumNames { get; }
}
