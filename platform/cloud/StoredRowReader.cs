using System.Data.Common;
using Gyrex.Platform.Messaging;

namespace Gyrex.Platform.Cloud;

/// <summary>
/// Turns query results into rows the same way for every database: one row from columns
/// (value, version), every row from columns (key, value, version), or messages from columns
/// (id, sender, data).
/// </summary>
public static class StoredRowReader
{
    /// <summary>The result's first row under <paramref name="key"/>, or the missing row when there is none.</summary>
    public static StoredRow One(DbDataReader reader, string key) =>
        reader.Read() ? new StoredRow(key, reader.GetString(0), reader.GetInt64(1)) : StoredRow.Missing(key);

    public static IReadOnlyList<StoredRow> All(DbDataReader reader)
    {
        var rows = new List<StoredRow>();
        while (reader.Read())
        {
            rows.Add(new StoredRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        return rows;
    }

    public static IReadOnlyList<StoredMessage> Messages(DbDataReader reader)
    {
        var messages = new List<StoredMessage>();
        while (reader.Read())
        {
            messages.Add(new StoredMessage(reader.GetInt64(0), reader.GetString(1), StoredMessageData.FromJson(reader.GetString(2))));
        }
        return messages;
    }
}
