using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// What a leaderboard entry may hold. The SQLite file applies these itself; the PostgreSQL
/// server has the same rules in its functions, and the client checks a post against them first
/// so that a value the server would refuse fails at once, with the same reason.
/// </summary>
public static partial class BoardRules
{
    public const int MaxScore = int.MaxValue;

    /// <summary>As the name popup counts them: UTF-16 units.</summary>
    public const int MaxNameLength = 12;

    public const int MaxDeviceIdLength = 64;

    public const int MinSecretLength = 32;

    public const int MaxSecretLength = 128;

    /// <summary>The number of entries a board read brings at most, besides the reader's own.</summary>
    public const int TopCount = 50;

    public static readonly IReadOnlyList<string> Boards = ["Leaders", "LeadersHexagon"];

    public static bool IsBoard(string? board) => board is "Leaders" or "LeadersHexagon";

    public static bool IsScore(long score) => score is >= 1 and <= MaxScore;

    /// <summary>Why <paramref name="name"/> cannot be a name on the board, or null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }
        if (name.Length > MaxNameLength)
        {
            return $"the name is longer than {MaxNameLength} characters";
        }
        return TextProblem(name, "name");
    }

    /// <summary>Two-digit day and month and a four-digit year, joined twice by one of the date separators the cultures use.</summary>
    public static bool IsDate(string? date) => date is not null && DateShape().IsMatch(date);

    /// <summary>Why <paramref name="device"/> cannot be a device identifier, or null when it can.</summary>
    public static string? DeviceProblem(string? device)
    {
        if (string.IsNullOrEmpty(device) || device.Length > MaxDeviceIdLength)
        {
            return $"the device identifier must have 1 to {MaxDeviceIdLength} characters";
        }
        return TextProblem(device, "device identifier");
    }

    public static bool IsSecret(string? secret) =>
        secret is { Length: >= MinSecretLength and <= MaxSecretLength } && secret.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Why a whole post would be refused, or null when it would not.</summary>
    public static string? PostProblem(ScorePost post)
    {
        if (!IsBoard(post.Board))
        {
            return $"there is no leaderboard named '{post.Board}'";
        }
        if (!IsScore(post.Score))
        {
            return $"the score must be a whole number from 1 to {MaxScore}";
        }
        return NameProblem(post.Name)
            ?? (IsDate(post.Date) ? null : "the date is not of the form dd/MM/yyyy")
            ?? IdentityProblem(post.DeviceId, post.Secret);
    }

    public static string? IdentityProblem(string device, string secret) =>
        DeviceProblem(device) ?? (IsSecret(secret) ? null : "the device secret is malformed");

    /// <summary>A hash of the secret, as the server keeps it: the secret itself is never stored.</summary>
    public static byte[] SecretHash(string secret) => System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>The failure of a write the leaderboard would not take; <paramref name="what"/> is "post" or "new name".</summary>
    public static CloudException Refusal(string what, string reason) => new(CloudErrorCode.Refused, $"The leaderboard refused the {what}: {reason}.");

    private static string? TextProblem(string text, string what)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (IsHidden(char.GetUnicodeCategory(text, i)))
                {
                    return $"the {what} holds a control or format character";
                }
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                return $"the {what} holds an unpaired surrogate";
            }
            if (IsHidden(char.GetUnicodeCategory(c)))
            {
                return $"the {what} holds a control or format character";
            }
        }
        return null;
    }

    // Format characters include the bidirectional overrides, which would turn the rows around them.
    private static bool IsHidden(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format;

    [GeneratedRegex("^(0[1-9]|[12][0-9]|3[01])(/|-|\\.|\\. |\u200F/)(0[1-9]|1[0-2])\\2[0-9]{4}$", RegexOptions.CultureInvariant)]
    private static partial Regex DateShape();
}
