namespace Nerva.Core;

/// <summary>A data asset of the valid string ids of one kind.</summary>
public class IdList
{
    public string[] Ids = [];

    /// <summary>Ordinal, case-sensitive membership.</summary>
    public bool Exists(string? value)
    {
        foreach (var id in Ids)
        {
            if (string.Equals(id, value, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
