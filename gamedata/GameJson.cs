using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Morvale.Data.Net;

namespace Morvale.Data;

/// <summary>
/// The game's JSON form, owned here alone: public fields in declaration order under their exact
/// names, enumerations by member name, no white space, null for absent values, and the game's
/// escaping (see <see cref="GameJsonText"/>). Reading ignores unknown keys and leaves a missing
/// key's field at its constructor value; keys are compared exactly.
/// </summary>
public static class GameJson
{
    // Above this the per-thread buffer is dropped after use rather than kept.
    private const int keptBufferBytes = 64 * 1024;

    private static readonly JsonSerializerOptions options = new(GameJsonContext.Default.Options)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly GameJsonContext context = new(options);

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? threadBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? threadWriter;

    /// <summary>The JSON text of <paramref name="value"/>, or the text null when it is absent.</summary>
    /// <exception cref="ArgumentException">
    /// The value's type is not a type of the game protocol, or a float field is not finite.
    /// </exception>
    public static string Write<T>(T? value) => WriteObject(value);

    /// <summary>
    /// The JSON text of <paramref name="obj"/> by its run-time type (a record, a bare
    /// <see cref="Vector2w"/>, integer, boolean or text), or the text null when it is absent.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// The object's type is not a type of the game protocol, or a float field is not finite.
    /// </exception>
    public static string WriteObject(object? obj)
    {
        if (obj is null)
        {
            return "null";
        }

        JsonTypeInfo info = context.GetTypeInfo(obj.GetType())
            ?? throw new ArgumentException($"{obj.GetType().Name} has no JSON form in the game protocol.", nameof(obj));
        return WriteWith(obj, info);
    }

    /// <summary>
    /// Reads <paramref name="json"/> as a <typeparamref name="T"/>; the text null gives null for a
    /// record, list or text.
    /// </summary>
    /// <exception cref="ProtocolException">The text is not JSON of a <typeparamref name="T"/>.</exception>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not a type of the game protocol.</exception>
    public static T? Read<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonTypeInfo<T> info = TypeInfo<T>();
        try
        {
            return JsonSerializer.Deserialize(json, info);
        }
        catch (JsonException e)
        {
            throw new ProtocolException($"Unreadable {typeof(T).Name} body: {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            // Raised for text that is not valid UTF-16 (a lone surrogate).
            throw new ProtocolException($"Unreadable {typeof(T).Name} body: {e.Message}", e);
        }
    }

    private static JsonTypeInfo<T> TypeInfo<T>()
    {
        return context.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
            ?? throw new ArgumentException($"{typeof(T).Name} has no JSON form in the game protocol.");
    }

    private static string WriteWith(object value, JsonTypeInfo info)
    {
        ArrayBufferWriter<byte> buffer = threadBuffer ??= new ArrayBufferWriter<byte>(256);
        Utf8JsonWriter writer = threadWriter ??= new Utf8JsonWriter(buffer, WriterOptions);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            JsonSerializer.Serialize(writer, value, info);
            writer.Flush();
            return GameJsonText.FromUtf8(buffer.WrittenSpan);
        }
        finally
        {
            if (buffer.Capacity > keptBufferBytes)
            {
                threadBuffer = null;
                threadWriter = null;
            }
        }
    }

    private static JsonWriterOptions WriterOptions => new()
    {
        Encoder = options.Encoder,
        Indented = false,
    };
}
