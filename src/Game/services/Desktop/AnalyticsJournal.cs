/*
 * Turns each analytics event into a short summary and a JSON line. Record puts the summary in a
 * ring of recent entries, appends the line to the file, and only then raises Recorded, so a
 * handler that reads Recent(0) sees the new event. A null path skips the file step and nothing
 * else. I/O and access errors while writing are logged rather than thrown, so a full or locked
 * disk does not stop the game.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

/// <summary>
/// Where the desktop build's analytics go: one JSON object per line, appended to a file in the
/// user data folder. Nothing leaves the machine. The last few events are kept for the on-screen list.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string DefaultFileName = "analytics.jsonl";
    public const int RecentCapacity = 8;
    /// <summary>
    /// 4L &lt;&lt; 20 is 4,194,304 bytes. The size is checked before a line is added, so the file
    /// can pass the limit by the last line written.
    /// </summary>
    public const long MaxFileBytes = 4L << 20;
    /// <summary>
    /// The limit counts the ellipsis: a longer summary keeps 55 characters and gets '…' as the
    /// 56th.
    /// </summary>
    public const int MaxSummaryLength = 56;

    private readonly string[] recent = new string[RecentCapacity];
    private int recentCount;
    /// <summary>
    /// Index of the oldest entry. Once the ring is full the newest sits just before it: with a
    /// start of 3 and a count of 8, Recent(0) reads (3 + 8 - 1 - 0 + 8) % 8 = 2. Callers keep i
    /// below RecentCount.
    /// </summary>
    private int recentStart;
    /// <summary>
    /// True from a failed write until the next one that succeeds, so a run of failures logs one
    /// warning.
    /// </summary>
    private bool writeFailed;

    public AnalyticsJournal(string? path) => FilePath = path;

    /// <summary>The file written to, or null to keep events in memory only.</summary>
    public string? FilePath { get; }

    public int RecentCount => recentCount;

    /// <summary>Raised after each event with its one-line summary.</summary>
    public event Action<string>? Recorded;

    /// <summary>The i-th most recent summary, 0 the newest.</summary>
    public string Recent(int i) => recent[(recentStart + recentCount - 1 - i + RecentCapacity) % RecentCapacity];

    public void Record(string source, string name, IReadOnlyDictionary<string, string>? attributes = null, IReadOnlyDictionary<string, object?>? data = null)
    {
        var summary = Summarize(source, name, attributes, data);
        Remember(summary);
        Append(Serialize(source, name, attributes, data));
        Recorded?.Invoke(summary);
    }

    private static string Summarize(string source, string name, IReadOnlyDictionary<string, string>? attributes, IReadOnlyDictionary<string, object?>? data)
    {
        var sb = new StringBuilder();
        sb.Append(source).Append(" · ").Append(name);
        if (attributes is not null)
        {
            foreach (var (k, v) in attributes)
            {
                sb.Append(' ').Append(k).Append('=').Append(v);
            }
        }

        if (data is not null)
        {
            foreach (var (k, v) in data)
            {
                // The invariant culture keeps a decimal point whatever the user's locale. A null
                // value leaves nothing after the '='.
                sb.Append(' ').Append(k).Append('=').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
            }
        }

        // The summary only feeds the on-screen list, which has room for one short line.
        if (sb.Length > MaxSummaryLength)
        {
            sb.Length = MaxSummaryLength - 1;
            sb.Append('…');
        }

        return sb.ToString();
    }

    private static string Serialize(string source, string name, IReadOnlyDictionary<string, string>? attributes, IReadOnlyDictionary<string, object?>? data)
    {
        using var buffer = new MemoryStream();
        // The writer holds its output back until it is flushed. This inner block disposes it,
        // which flushes, before the buffer is read below.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.Now.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("source", source);
            json.WriteString("event", name);
            if (attributes is not null)
            {
                json.WriteStartObject("attributes");
                foreach (var (k, v) in attributes)
                {
                    json.WriteString(k, v);
                }

                json.WriteEndObject();
            }

            if (data is not null)
            {
                json.WriteStartObject("data");
                foreach (var (k, v) in data)
                {
                    json.WritePropertyName(k);
                    // The value is written by its runtime type, so numbers stay JSON numbers, null
                    // becomes null and collections nest, unlike the attributes, which are strings.
                    JsonSerializer.Serialize(json, v);
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        // The writer does not indent by default and escapes line breaks inside strings, which
        // keeps each event on one line.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Remember(string summary)
    {
        if (recentCount < RecentCapacity)
        {
            recent[(recentStart + recentCount) % RecentCapacity] = summary;
            recentCount++;
        }
        else
        {
            // When full, the oldest slot is overwritten and the start moves on by one, so the
            // count stays at eight.
            recent[recentStart] = summary;
            recentStart = (recentStart + 1) % RecentCapacity;
        }
    }

    private void Append(string line)
    {
        if (FilePath is null)
        {
            return;
        }

        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            // A bare file name has an empty folder part, and CreateDirectory would throw an
            // ArgumentException on it, which the catch below does not cover.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // The journal is kept to a few megabytes: the older half moves aside once.
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                // The move replaces any earlier ".old" file, so at most two files exist. The
                // append that follows then starts a new journal.
                File.Move(FilePath, FilePath + ".old", overwrite: true);
            }

            File.AppendAllText(FilePath, line + "\n", Encoding.UTF8);
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed)
            {
                Log.Warning("Analytics: could not write to " + FilePath + ": " + e.Message);
            }

            writeFailed = true;
        }
    }
}
