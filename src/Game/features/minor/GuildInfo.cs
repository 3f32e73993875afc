using System.Text;
using Game.Config;
using Game.Net;

namespace Game.Features;

/// <summary>One line of a guild's log, its text made from the log row and the server's values.</summary>
public sealed class GuildEventLog
{
    public byte logID;
    public int messageID;
    public string content = "";
    public double timeStamp;

    /// <summary>The row's text by id, empty without a row; replaceable for tests.</summary>
    public static Func<int, string> LogFormat { get; set; } = static id =>
    {
        try
        {
            var (row, found) = ConfigDataMP.Getmessage_guildLog((uint)id);
            return found ? Game.Ui.LanguageManager.Instance.Translate(row.m_log ?? "") : "";
        }
        catch (ConfigTableUnavailableException) { return ""; }
    };

    public GuildEventLog() { }

    public GuildEventLog(GUILD_LOG_CLIENT_VAL v)
    {
        logID = v.logId;
        messageID = v.ID;
        content = Fill(LogFormat(v.ID), v.args);
        timeStamp = v.timestamp;
    }

    /// <summary>
    /// The text with "{0}", "{1}" … replaced by the values in order. The values come from the server, so the
    /// replacement is done by hand: a placeholder past the values or a stray brace stays as it is.
    /// </summary>
    public static string Fill(string format, IReadOnlyList<string>? args)
    {
        if (args == null || args.Count == 0 || format.IndexOf('{') < 0) return format;
        // One pass, so a value that itself holds "{1}" is not filled in again.
        var sb = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            char c = format[i];
            if (c == '{')
            {
                int j = i + 1, n = 0;
                while (j < format.Length && char.IsAsciiDigit(format[j]) && j - i <= 9) n = n * 10 + (format[j++] - '0');
                if (j > i + 1 && j < format.Length && format[j] == '}' && n < args.Count)
                {
                    sb.Append(args[n]);
                    i = j + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }
}

/// <summary>A guild as the scripts keep it.</summary>
public sealed class GuildInfo
{
    /// <summary>What a guild asks of those who would join it.</summary>
    public sealed class GuildJoinCondition
    {
        public uint level = 1;
        public uint battle_effect = 1;
        public List<ushort> schools = new();
        public byte isUsing;
        public byte type;
    }

    public string name = "";
    public string declaration = "";
    public ulong id;
    public uint level;
    public GUILD_CLIENT_VAL GuildClientVal = new();
    public Dictionary<byte, ulong> MemberPermission = new();
    public Dictionary<byte, GuildEventLog> GuildLogDict = new();
}
