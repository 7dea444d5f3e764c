/// <summary>Marks a string field whose valid values are the ids of the named id list; editing tools only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class IdAttribute(string idList) : Attribute
{
    public string idList { get; } = idList;
}
