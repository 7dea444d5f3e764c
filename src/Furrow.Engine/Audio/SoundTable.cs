using System.Text.RegularExpressions;
using Furrow.Engine.Assets;

namespace Furrow.Engine.Audio;

/// <summary>
/// The sound table (content/Resources/Sounds.json): every sound id the game plays, declared once, with
/// its kind, level, pitch variation and copy limit. The sounds themselves are made by the code that
/// registers them with <see cref="AudioSystem"/>.
/// </summary>
public sealed partial class SoundTable : IValidatedAsset
{
    /// <summary>The asset's path under Resources.</summary>
    public const string AssetPath = "Sounds";

    public List<SoundDefinition> Sounds { get; init; } = [];

    public SoundDefinition? Find(string id)
    {
        foreach (var row in Sounds)
        {
            if (string.Equals(row.Id, id, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }

    public AssetFault? Validate()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Sounds.Count; i++)
        {
            var row = Sounds[i];
            var at = $"$.Sounds[{i}]";
            if (!IdPattern().IsMatch(row.Id))
            {
                return new AssetFault(at + ".Id", "Id", $"must be a lower-case id of letters, digits and '_', not '{row.Id}'");
            }

            if (!seen.Add(row.Id))
            {
                return new AssetFault(at + ".Id", "Id", $"repeats the id '{row.Id}' of an earlier row");
            }

            if (!(row.Volume >= 0f && row.Volume <= 1f))
            {
                return new AssetFault(at + ".Volume", "Volume", "must be from 0 to 1");
            }

            if (!(row.PitchVariation >= 0f && row.PitchVariation <= 12f))
            {
                return new AssetFault(at + ".PitchVariation", "PitchVariation", "must be from 0 to 12 semitones");
            }

            if (row.MaxCopies is < 1 or > AudioMixer.VoiceCount)
            {
                return new AssetFault(at + ".MaxCopies", "MaxCopies", $"must be from 1 to {AudioMixer.VoiceCount}");
            }
        }

        return null;
    }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex IdPattern();
}
