using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvale.Data;

/// <summary>
/// An enumeration as its member's name, read back only from that exact name (no numbers, no
/// other casing), as the game's peers write it.
/// </summary>
internal sealed class GameJsonEnumConverter<TEnum> : JsonConverter<TEnum>
    where TEnum : struct, Enum
{
    private static readonly TEnum[] values = Enum.GetValues<TEnum>();
    private static readonly JsonEncodedText[] names = Array.ConvertAll(
        Enum.GetNames<TEnum>(), name => JsonEncodedText.Encode(name));

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            for (int i = 0; i < names.Length; i++)
            {
                if (reader.ValueTextEquals(names[i].EncodedUtf8Bytes))
                {
                    return values[i];
                }
            }
        }

        throw new JsonException($"Not a member name of {typeof(TEnum).Name}.");
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        int index = Array.IndexOf(values, value);
        if (index < 0)
        {
            // A value without a name has nothing better to travel as than its number.
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        writer.WriteStringValue(names[index]);
    }
}
