/*
 * Reads and writes Color as hex text wherever the options of AssetStore are used. Bad input leaves
 * Read as an AssetValueException, whose Problem AssetStore.Explain prefers to its generic wording.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Assets;

/// <summary>Colours in assets are texts "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The token type is tested first because GetString throws InvalidOperationException on a
        // number or an object.
        if (reader.TokenType == JsonTokenType.String && reader.GetString() is { } text)
        {
            try
            {
                return Color.FromHex(text);
            }
            catch (FormatException)
            {
                // Answered below with the asset's own words.
            }
        }

        throw new AssetValueException("must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Clamping keeps each channel within 0 to 255, so X2 yields exactly two digits: 0.5
        // becomes 128, written "80", and 1.7 becomes "FF".
        var r = (int)MathF.Round(Math.Clamp(value.R, 0f, 1f) * 255f);
        var g = (int)MathF.Round(Math.Clamp(value.G, 0f, 1f) * 255f);
        var b = (int)MathF.Round(Math.Clamp(value.B, 0f, 1f) * 255f);
        var a = (int)MathF.Round(Math.Clamp(value.A, 0f, 1f) * 255f);
        // Alpha is dropped once it rounds to 255, so 0.999 is also written in the short form.
        writer.WriteStringValue(a == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}"));
    }
}
