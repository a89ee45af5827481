/*
 * Turns a finished run into the bytes of a replay file and back. Write packs the body, then lays
 * out header, body and seal; TryRead walks the same layout, checks the seal and only then inflates
 * and checks the body. Pack and Unpack are mirror images with no field names or tags between them,
 * so a change to one needs the same change in the other and concerns Version too. Reading reports
 * a refusal through its result and a reason in why, while the checks inside Unpack throw and
 * TryRead translates.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace ZT.Platform.Replay;

/// <summary>What decides a run besides its header: settings, the clock and physics as the run found them, the frames and the outside answers.</summary>
public sealed class ReplayBody
{
    /// <summary>The settings that shape play, as the game stores them.</summary>
    public string Settings = "";
    /// <summary>
    /// These and the two start deltas must be finite, and StartFrame zero or more, or Unpack
    /// refuses the body.
    /// </summary>
    public double StartTime, StartUnscaledTime, PhysicsAccumulator;
    public long StartFrame;
    public float StartDelta, StartUnscaledDelta;
    /// <summary>
    /// Has to equal the header's count, and the tape needs at least one byte for each frame.
    /// </summary>
    public int Frames;
    public byte[] Tape = Array.Empty<byte>();
    /// <summary>
    /// Ordered by Frame: Unpack refuses a step backwards, and the cursors in OutsideAnswers only
    /// move forward.
    /// </summary>
    public AnswerChange[] Answers = Array.Empty<AnswerChange>();
}

/// <summary>A replay file: "ZTRP", the version, the header's length and JSON, then the compressed body and a SHA-256.</summary>
/// <remarks>
/// After the header: a little-endian uint32 L, L bytes of Brotli-compressed body, then 32 bytes of SHA-256 over the
/// header's sealed fields (all but score and meals, which the re-run checks) and those L bytes.
/// </remarks>
public static class ReplayFile
{
    public const string Extension = ".ztr";
    public const byte Version = 1;
    private static ReadOnlySpan<byte> Magic => "ZTRP"u8;
    private const int HashBytes = 32;
    private const int MaxFrames = 50_000_000;

    /// <summary>
    /// The header and body must agree on Frames, or TryRead will refuse the result. Settings may be
    /// null and is stored as empty text; Tape and Answers must not be null.
    /// </summary>
    public static byte[] Write(ReplayHeader header, ReplayBody body)
    {
        byte[] json = header.ToJson();
        // The header's length is stored in two bytes, so 65535 is the most it can say.
        if (json.Length > ushort.MaxValue) throw new InvalidOperationException("the replay header is too long");
        byte[] packed = Pack(body);
        // The parts around header and body take 43 bytes (4 magic, 1 version, 2 and 4 for the
        // lengths, 32 hash), so 48 spares the stream from growing.
        using var file = new MemoryStream(json.Length + packed.Length + 48);
        file.Write(Magic);
        file.WriteByte(Version);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(n, (ushort)json.Length);
        file.Write(n[..2]);
        file.Write(json);
        BinaryPrimitives.WriteUInt32LittleEndian(n, (uint)packed.Length);
        file.Write(n);
        file.Write(packed);
        file.Write(Seal(header, packed));
        return file.ToArray();
    }

    /// <summary>The header alone, for listing replays without inflating them.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> bytes, out ReplayHeader header, out string why)
    {
        header = null;
        // Seven bytes come before the JSON: 4 of magic, 1 of version and 2 of header length. The
        // checksum is not looked at here; that is left to TryRead.
        if (bytes.Length < 7 || !bytes[..4].SequenceEqual(Magic)) { why = "not a replay file (no ZTRP at its start)"; return false; }
        if (bytes[4] != Version) { why = $"replay format version {bytes[4]}, this build reads {Version}"; return false; }
        int n = BinaryPrimitives.ReadUInt16LittleEndian(bytes[5..]);
        if (bytes.Length < 7 + n) { why = "the file ends inside its header"; return false; }
        return ReplayHeader.TryParse(bytes.Slice(7, n), out header, out why);
    }

    /// <summary>
    /// Callers go by the result, not by null: header is set as soon as it parses, and when the
    /// frame counts disagree body is set as well, though the result is false.
    /// </summary>
    public static bool TryRead(byte[] bytes, out ReplayHeader header, out ReplayBody body, out string why)
    {
        body = null;
        if (!TryReadHeader(bytes, out header, out why)) return false;
        int at = 7 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(5));
        if (bytes.Length < at + 4) { why = "the file ends before its body"; return false; }
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
        at += 4;
        // Compared as unsigned numbers, so a length above int.MaxValue is refused here and the
        // casts to int below cannot turn negative.
        if (length > (uint)(bytes.Length - at)) { why = "the file ends inside its body"; return false; }
        var packed = bytes.AsSpan(at, (int)length);
        at += (int)length;
        if (bytes.Length - at != HashBytes) { why = bytes.Length - at < HashBytes ? "the file ends inside its checksum" : "the file has bytes past its checksum"; return false; }
        // Checked before inflating, so a body damaged on disk is reported as such and does not
        // reach the decompressor.
        if (!CryptographicOperations.FixedTimeEquals(Seal(header, packed), bytes.AsSpan(at))) { why = "the checksum does not match: the file was changed or damaged"; return false; }
        try
        {
            body = Unpack(packed);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException)
        {
            why = "the body cannot be read: " + e.Message;
            return false;
        }
        if (body.Frames != header.Frames) { why = $"the header says {header.Frames} frames, the body holds {body.Frames}"; return false; }
        why = null;
        return true;
    }

    /// <summary>
    /// Hashes the header's parsed fields, not its JSON bytes, so Sealed must give the same text for
    /// a header read back as for the one written.
    /// </summary>
    private static byte[] Seal(ReplayHeader header, ReadOnlySpan<byte> packed)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header.Sealed());
        hash.AppendData(packed);
        return hash.GetHashAndReset();
    }

    private static byte[] Pack(ReplayBody body)
    {
        using var raw = new MemoryStream(body.Tape.Length + 256);
        // Disposing the writer flushes it, and leaveOpen keeps raw usable for the compression
        // below.
        using (var w = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(body.Settings ?? "");
            w.Write(body.StartTime);
            w.Write(body.StartUnscaledTime);
            w.Write(body.StartFrame);
            w.Write(body.StartDelta);
            w.Write(body.StartUnscaledDelta);
            w.Write(body.PhysicsAccumulator);
            w.Write(body.Frames);
            w.Write(body.Tape.Length);
            w.Write(body.Tape);
            w.Write(body.Answers.Length);
            // Each answer takes 6 bytes (4 frame, 1 kind, 1 value), the size Unpack divides by to
            // bound the count.
            foreach (var a in body.Answers)
            {
                w.Write(a.Frame);
                w.Write((byte)a.Kind);
                w.Write(a.Value);
            }
        }
        // quality 5, not the smallest setting: ten minutes of play take about 90 KB instead of 75 (under the
        // 100 KB a replay may take), and a headless run's end, which packs in its frame, no longer waits on it
        // (the same Brotli stream: every reader inflates it as before)
        var source = new ReadOnlySpan<byte>(raw.GetBuffer(), 0, (int)raw.Length);
        // Sized for the worst case, so data that does not shrink still fits; the unused end is cut
        // off on return.
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(source.Length)];
        if (!BrotliEncoder.TryCompress(source, packed, out int written, PackQuality, PackWindow))
            throw new InvalidOperationException("the replay body could not be compressed");
        return packed.AsSpan(0, written).ToArray();
    }

    private const int PackQuality = 5;
    /// <summary>
    /// Brotli takes the window as a power of two: 22 lets it refer back about 4 MB.
    /// </summary>
    private const int PackWindow = 22;

    private static ReplayBody Unpack(ReadOnlySpan<byte> packed)
    {
        using var raw = new MemoryStream();
        using (var brotli = new BrotliStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress))
        {
            // a small file that inflates without end is refused, not followed
            var buffer = new byte[81920];
            int n;
            while ((n = brotli.Read(buffer)) > 0)
            {
                raw.Write(buffer, 0, n);
                // Tested after each chunk, so the stream passes the limit by no more than one
                // buffer.
                if (raw.Length > 256L * 1024 * 1024) throw new InvalidDataException("it inflates past 256 MB");
            }
        }
        // Writing left the position at the end, where the reader would find nothing.
        raw.Position = 0;
        using var r = new BinaryReader(raw, Encoding.UTF8);
        var body = new ReplayBody
        {
            Settings = r.ReadString(),
            StartTime = Finite(r.ReadDouble()),
            StartUnscaledTime = Finite(r.ReadDouble()),
            StartFrame = r.ReadInt64(),
            StartDelta = (float)Finite(r.ReadSingle()),
            StartUnscaledDelta = (float)Finite(r.ReadSingle()),
            PhysicsAccumulator = Finite(r.ReadDouble()),
            Frames = r.ReadInt32(),
        };
        if (body.Frames < 0 || body.Frames > MaxFrames || body.StartFrame < 0) throw new InvalidDataException("its frame counts are out of range");
        int tape = r.ReadInt32();
        // Each frame has at least its flags byte, so a tape shorter than the frame count cannot be
        // whole. The upper bound is tested before ReadBytes is asked for that many.
        if (tape < body.Frames || tape > raw.Length - raw.Position) throw new InvalidDataException("its tape length is out of range");
        body.Tape = r.ReadBytes(tape);
        int answers = r.ReadInt32();
        // Bounds the count by the bytes left before the array is allocated: 60 bytes left allow at
        // most 10 answers.
        if (answers < 0 || answers > (raw.Length - raw.Position) / 6) throw new InvalidDataException("its answer count is out of range");
        body.Answers = new AnswerChange[answers];
        int last = 0;
        for (int i = 0; i < answers; i++)
        {
            int frame = r.ReadInt32();
            byte kind = r.ReadByte();
            byte value = r.ReadByte();
            // Frames may repeat but not go back; 0 is allowed, for an answer read before the run's
            // first frame.
            if (frame < last || frame > body.Frames || kind >= (byte)OutsideAnswer.Count || value > 1) throw new InvalidDataException($"answer {i + 1} is out of range");
            last = frame;
            body.Answers[i] = new AnswerChange(frame, (OutsideAnswer)kind, value == 1);
        }
        if (raw.Position != raw.Length) throw new InvalidDataException("it has bytes past its end");
        return body;
    }

    /// <summary>
    /// Floats pass through here as doubles, which hold them exactly, so casting back changes
    /// nothing.
    /// </summary>
    private static double Finite(double d) => double.IsFinite(d) ? d : throw new InvalidDataException("it holds a number that is not finite");
}
