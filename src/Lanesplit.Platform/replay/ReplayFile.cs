/*
 * Turns a recording into a single block of bytes and back. Encode builds the body first, then puts
 * a header in front that describes it; Decode tests the header field by field, parses the body and
 * has ReplayPlayback.Check walk its steps and actions. The body carries no field names, so
 * WriteStart and WriteGameParts must write in exactly the order ReadBody and its helpers read.
 * Parsing errors arise as ReplayFormatException, which Decode rethrows as ReplayFileException.
 */
using System.Buffers.Binary;

namespace Lanesplit.Platform;

/// <summary>Thrown for a file that is not a whole recording this version can play; the message is one line.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// A recording as a file: a magic header, the format version, the length and checksum of the body, then the body.
/// Anything broken, cut short or foreign is refused with one line saying which.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Decode accepts this number alone, so raising it refuses files written under the old one; a
    /// change to the body's layout needs a new number.
    /// </summary>
    public const int Version = 1;

    /// <summary>Larger files are no recording of ours (an hour of play is well under this).</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Eight ASCII bytes: the header offsets 8, 10 and 14 rest on that length.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "LSREPLAY"u8;

    /// <summary>
    /// Magic, version, body length and checksum: 18 bytes, so the body starts at offset 18.
    /// </summary>
    private const int HeaderLength = 8 + 2 + 4 + 4;

    public static byte[] Encode(Recording recording)
    {
        var body = new ByteSink(recording.Steps.Length + recording.Actions.Length + 1024);
        WriteStart(body, recording);
        WriteGameParts(body, recording);
        body.Varint((ulong)recording.StepCount);
        body.Block(recording.Steps);
        body.Block(recording.Actions);
        // The body has to be complete by now, since the header holds its length and checksum.
        var file = new byte[HeaderLength + body.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), Version);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), (uint)body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(14), Crc32.Of(body.Written));
        body.Written.CopyTo(file.AsSpan(HeaderLength));
        return file;
    }

    /// <summary>The recording in the bytes, or a <see cref="ReplayFileException"/> saying why there is none.</summary>
    public static Recording Decode(byte[] file)
    {
        // Tested before the header's length, so a short foreign file is called foreign, while 12
        // bytes that begin with the magic count as cut short.
        if (file.Length < Magic.Length || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new ReplayFileException("not a Lanesplit replay (no replay header)");
        if (file.Length < HeaderLength) throw new ReplayFileException("the replay is cut short inside its header");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(8));
        if (version != Version) throw new ReplayFileException($"the replay is of format version {version}; this game plays version {Version}");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(10));
        var body = file.Length - HeaderLength;
        // A uint compared with an int widens to long, so a huge stated length can't turn negative.
        // With 118 bytes in the file the body has 100: a stated 120 is cut short, a stated 90
        // leaves 10 extra.
        if (length > body) throw new ReplayFileException($"the replay is cut short: {body} of its {length} bytes are there");
        if (length < body) throw new ReplayFileException($"the replay has {body - length} bytes after its end");
        // Covers the body only; the version and length have had their own tests above.
        if (Crc32.Of(file.AsSpan(HeaderLength)) != BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(14))) throw new ReplayFileException("the replay is damaged (its checksum does not match)");
        try
        {
            var recording = ReadBody(new ByteSource(file, HeaderLength));
            // Stays inside the try, because Check reports bad steps and actions with
            // ReplayFormatException too.
            ReplayPlayback.Check(recording);
            return recording;
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFileException("the replay is damaged: " + e.Message);
        }
    }

    /// <summary>Reads and decodes a file, refusing anything but a plain file of a sane size.</summary>
    public static Recording Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadCapped(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"cannot read the replay {path}: {e.Message}");
        }
        return Decode(bytes);
    }

    private static void WriteStart(ByteSink w, Recording r)
    {
        w.Zigzag(r.Seed);
        w.Varint((ulong)r.Draws);
        w.Varint((ulong)r.Frame);
        w.Real64(r.Time);
        w.Real64(r.UnscaledTime);
        w.Real(r.TimeScale);
        w.Real(r.Step);
        w.Bool(r.Focused);
        // Three states in one byte; ReadBody maps them back and refuses any other value.
        w.Byte(r.Online switch { null => 0, false => 1, true => 2 });
        // Only the ticks are kept, not the kind: ReadBody marks them as UTC, so the value must
        // already be UTC.
        w.Zigzag(r.StartedUtc.Ticks);
        w.Varint((ulong)r.Stored.Count);
        foreach (var (key, value) in r.Stored)
        {
            w.Text(key);
            if (value is int n)
            {
                w.Byte(0);
                w.Zigzag(n);
            }
            else
            {
                w.Byte(1);
                w.Text((string)value);
            }
        }
        // The flag keeps null settings apart from an empty document.
        w.Bool(r.Settings is not null);
        if (r.Settings is not null) w.Block(r.Settings);
    }

    private static void WriteGameParts(ByteSink w, Recording r)
    {
        w.Varint((ulong)r.Notes.Count);
        foreach (var (key, value) in r.Notes)
        {
            w.Text(key);
            w.Text(value);
        }
        w.Varint((ulong)r.Attachments.Count);
        foreach (var (key, value) in r.Attachments)
        {
            w.Text(key);
            w.Block(value);
        }
    }

    private static Recording ReadBody(ByteSource s)
    {
        var seed = (int)s.Zigzag();
        var draws = (long)s.Varint();
        var frame = (long)s.Varint();
        var time = s.Real64();
        var unscaled = s.Real64();
        var scale = s.Real();
        var step = s.Real();
        var focused = s.Bool();
        bool? online = s.Byte() switch { 0 => null, 1 => false, 2 => true, _ => throw new ReplayFormatException("an unknown network state") };
        // Clamped because the DateTime constructor throws ArgumentOutOfRangeException for ticks
        // out of range, which Decode doesn't catch.
        var started = new DateTime(Math.Clamp(s.Zigzag(), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        var stored = ReadStored(s);
        var settings = s.Bool() ? s.Block() : null;
        var notes = ReadNotes(s);
        var attachments = ReadAttachments(s);
        // Phrased as a negation so that NaN, which fails every comparison, is refused along with
        // zero and negative lengths.
        if (!(step > 0 && step <= GameTime.MaxDelta)) throw new ReplayFormatException("a step length no host runs");
        var recording = new Recording
        {
            Seed = seed,
            Draws = draws,
            Frame = frame,
            Time = time,
            UnscaledTime = unscaled,
            TimeScale = scale,
            Step = step,
            Focused = focused,
            Online = online,
            StartedUtc = started,
            Stored = stored,
            Settings = settings,
            Notes = notes,
            Attachments = attachments,
        };
        // Capped before the cast, so an oversized count becomes int.MaxValue instead of a negative
        // number.
        recording.StepCount = (int)Math.Min(s.Varint(), int.MaxValue);
        recording.Steps = s.Block();
        recording.Actions = s.Block();
        // Bounds the loop in Check by the bytes present: 10 steps in 8 bytes are refused here, 10
        // in 30 go on to Check.
        if (recording.StepCount > recording.Steps.Length) throw new ReplayFormatException("more steps than the step bytes hold");
        return recording;
    }

    /// <summary>
    /// Keeps file order, repeated keys included; Recording.CopyStore applies the entries one after
    /// another.
    /// </summary>
    private static List<KeyValuePair<string, object>> ReadStored(ByteSource s)
    {
        var count = s.Count();
        var stored = new List<KeyValuePair<string, object>>(count);
        for (var i = 0; i < count; i++)
        {
            var key = s.Text();
            object value = s.Byte() switch
            {
                0 => (int)s.Zigzag(),
                1 => s.Text(),
                _ => throw new ReplayFormatException("a stored value of an unknown kind"),
            };
            stored.Add(new(key, value));
        }
        return stored;
    }

    private static Dictionary<string, string> ReadNotes(ByteSource s)
    {
        var count = s.Count();
        var notes = new Dictionary<string, string>(count, StringComparer.Ordinal);
        // C# evaluates the index before the right-hand side, so the key is read first, as written.
        // A repeated key overwrites the earlier one, where Add would throw an ArgumentException
        // that Decode doesn't catch.
        for (var i = 0; i < count; i++) notes[s.Text()] = s.Text();
        return notes;
    }

    private static Dictionary<string, byte[]> ReadAttachments(ByteSource s)
    {
        var count = s.Count();
        var attachments = new Dictionary<string, byte[]>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++) attachments[s.Text()] = s.Block();
        return attachments;
    }
}
