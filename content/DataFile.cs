using System.Text.Json;

namespace Gyrex.Content;

/// <summary>
/// What every data file a designer edits has in common: comments and trailing commas are allowed,
/// and a field the game does not know is refused rather than skipped, since it is most likely a
/// misspelt one. Every error is an <see cref="InvalidDataException"/> that names the file.
/// </summary>
internal static class DataFile
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The parsed file; the caller disposes it.</summary>
    public static JsonDocument Open(string json, string fileName)
    {
        try
        {
            return JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{fileName}: {e.Message}", e);
        }
    }

    /// <summary>Throws the message made for the first property of <paramref name="element"/> not in <paramref name="fields"/>.</summary>
    public static void RefuseUnknownFields(JsonElement element, string[] fields, Func<string, string> unknownFieldMessage)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(fields, property.Name) < 0)
            {
                throw new InvalidDataException(unknownFieldMessage(property.Name));
            }
        }
    }
}
