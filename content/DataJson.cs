using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gyrex.Content;

/// <summary>
/// The readers of the data files made at build time, so the trimmer can see every type a file
/// fills. A null where the game expects a value is refused like a value of the wrong type.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    Converters = [typeof(FiniteSingleConverter)])]
[JsonSerializable(typeof(Tunables))]
[JsonSerializable(typeof(VerdictLists))]
[JsonSerializable(typeof(ShellSettings))]
internal sealed partial class DataJson : JsonSerializerContext
{
    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; every failure is an <see cref="InvalidDataException"/> naming the file.</summary>
    public static T Read<T>(string json, string sourceName, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
        where T : class
    {
        T? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(json, type);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName}: {e.Message}", e);
        }
        return parsed ?? throw new InvalidDataException($"{sourceName}: the file holds no object.");
    }
}

/// <summary>A number too large for the game's floats reads as infinity, which no field can play with: it is refused.</summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // With no message of its own the exception is given the reader's path to the entry.
        var value = reader.GetSingle();
        return float.IsFinite(value) ? value : throw new JsonException();
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
