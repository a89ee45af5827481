/*
 * Packs a run's frame deltas and input into a byte tape and plays them back. TapeWriter.Write
 * appends a flags byte and then only the parts that the flags announce; TapeReader carries the
 * same last values and fills in what a frame left out. The two must update those values at the
 * same steps and keep the parts in the same order, so a format change has to be made in both.
 * FrameTape holds the bits and the delta rule they share. A caller reads by alternating NextDelta
 * and Apply, then asks AtEnd whether the tape was used up.
 */
using System.Numerics;
using ZT.Platform.Input;

namespace ZT.Platform.Replay;

/// <summary>Each frame of a run as bytes: its delta and what changed in its input snapshot since the frame before.</summary>
/// <remarks>
/// One flags byte a frame: bits 0-1 the delta (0 the same as the last, 1 whole microseconds as a signed step from the
/// last such, 2 the float's own bits), bit 2 touches, bit 3 keys, bit 4 gamepad, bit 5 pointer, bit 6 a byte of the rest
/// (bit 0 scroll, 1 focus lost, 2 screen size). Quiet frames are one byte, which the compressor folds away.
/// </remarks>
internal static class FrameTape
{
    public const int DeltaSame = 0, DeltaMicros = 1, DeltaRaw = 2, DeltaMask = 3;
    public const int Touches = 1 << 2, Keys = 1 << 3, Pad = 1 << 4, Pointer = 1 << 5, Rest = 1 << 6;
    public const int Scroll = 1, Focus = 2, Size = 4;

    /// <summary>The delta in whole microseconds when it is exactly that, as the window's clock gives it.</summary>
    public static bool Micros(float delta, out long micros)
    {
        // Rounding alone would accept a float that is only near a whole microsecond, so the way
        // back decides: 0.016667f gives 16667 and returns as the same float, while 1f / 60 also
        // rounds to 16667 but is another float and is stored raw. NaN and infinity fail the range
        // test.
        double us = Math.Round((double)delta * 1e6);
        micros = (long)us;
        return Math.Abs(us) < 1e12 && (float)(us / 1e6) == delta;
    }

    public static float FromMicros(long micros) => (float)(micros / 1e6);
}

/// <summary>Writes frames onto a tape that grows by doubling: a quiet frame costs a byte and no allocation.</summary>
internal sealed class TapeWriter
{
    private byte[] _bytes;
    private int _length;
    /// <summary>
    /// No ordinary delta has NaN's bits, so the first frame stores its delta instead of pointing
    /// back at one that was never written.
    /// </summary>
    private float _delta = float.NaN;
    /// <summary>
    /// Base of the next microsecond step. A raw delta leaves it alone, here and in the reader, so a
    /// later step still counts from the last whole-microsecond delta.
    /// </summary>
    private long _micros;
    private uint _down, _pressed, _released, _padDown, _padPressed;
    private bool _hasPointer;
    private Vector2 _pointer;
    private Vector2 _size;

    public TapeWriter(int capacity = 64 * 1024) => _bytes = new byte[capacity];

    public int Length => _length;
    public int Frames { get; private set; }
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    public void Write(InputState s, float delta)
    {
        // The flags are complete only after the frame's parts are written, so a zero byte holds
        // their place until the end. The place is kept as an index because growing replaces the
        // array.
        int flagsAt = _length;
        Byte(0);
        int flags;
        // A repeat costs nothing beyond the flags, whichever form the previous delta was stored
        // in.
        if (BitConverter.SingleToInt32Bits(delta) == BitConverter.SingleToInt32Bits(_delta)) flags = FrameTape.DeltaSame;
        else if (FrameTape.Micros(delta, out long us))
        {
            flags = FrameTape.DeltaMicros;
            // Going from 16667 to 16668 is a step of 1, zigzagged to 2, in one byte; a first 16667
            // counts from 0, becomes 33334 and takes three.
            Varint(Zig(us - _micros));
            _micros = us;
        }
        else
        {
            flags = FrameTape.DeltaRaw;
            Float(delta);
        }
        _delta = delta;

        // Touches are stored whole in each frame that has them, not as changes, so no earlier
        // touch has to be remembered.
        if (s.TouchCount > 0)
        {
            flags |= FrameTape.Touches;
            Byte((byte)s.TouchCount);
            for (int i = 0; i < s.TouchCount; i++)
            {
                var t = s.GetTouch(i);
                Varint(Zig(t.FingerId));
                Byte((byte)t.Phase);
                Float(t.Position.X); Float(t.Position.Y);
                Float(t.DeltaPosition.X); Float(t.DeltaPosition.Y);
            }
        }
        uint down = s.KeysDown, pressed = s.KeysPressed, released = s.KeysReleased;
        // One differing set writes all three, in the order the reader takes them. A key press
        // lasting one frame therefore costs twice: when it appears and when it clears.
        if (down != _down || pressed != _pressed || released != _released)
        {
            flags |= FrameTape.Keys;
            Varint(down); Varint(pressed); Varint(released);
            _down = down; _pressed = pressed; _released = released;
        }
        uint padDown = s.PadDown, padPressed = s.PadPressed;
        if (padDown != _padDown || padPressed != _padPressed)
        {
            flags |= FrameTape.Pad;
            Varint(padDown); Varint(padPressed);
            _padDown = padDown; _padPressed = padPressed;
        }
        var pointer = s.Pointer;
        // The position counts only while there is a pointer; losing it stores a single 0 byte with
        // no coordinates.
        if (pointer.HasValue != _hasPointer || (pointer.HasValue && pointer.Value != _pointer))
        {
            flags |= FrameTape.Pointer;
            Byte(pointer.HasValue ? (byte)1 : (byte)0);
            if (pointer.HasValue) { Float(pointer.Value.X); Float(pointer.Value.Y); }
            _hasPointer = pointer.HasValue;
            _pointer = pointer ?? default;
        }
        // Scroll and lost focus belong to one frame and read back as 0 and false when absent. The
        // screen size carries over, so it is stored only when it differs from the last one.
        int rest = (s.ScrollDelta != 0 ? FrameTape.Scroll : 0) | (s.FocusLost ? FrameTape.Focus : 0) | (s.ScreenSize != _size ? FrameTape.Size : 0);
        if (rest != 0)
        {
            flags |= FrameTape.Rest;
            Byte((byte)rest);
            if ((rest & FrameTape.Scroll) != 0) Float(s.ScrollDelta);
            if ((rest & FrameTape.Size) != 0) { Float(s.ScreenSize.X); Float(s.ScreenSize.Y); _size = s.ScreenSize; }
        }
        _bytes[flagsAt] = (byte)flags;
        Frames++;
    }

    /// <summary>
    /// Moves the sign into the lowest bit so that small steps either way stay short as varints: 0,
    /// -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    private static ulong Zig(long v) => (ulong)((v << 1) ^ (v >> 63));

    private void Room(int n)
    {
        // Takes the exact need when doubling is not enough, so a tape created with capacity 0
        // still grows.
        if (_length + n > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + n));
    }

    private void Byte(byte b)
    {
        Room(1);
        _bytes[_length++] = b;
    }

    private void Varint(ulong v)
    {
        // Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes
        // 0xAC 0x02. A 64-bit value needs at most ten bytes, so room is made once, before the
        // loop.
        Room(10);
        while (v >= 0x80) { _bytes[_length++] = (byte)(v | 0x80); v >>= 7; }
        _bytes[_length++] = (byte)v;
    }

    private void Float(float f)
    {
        Room(4);
        BitConverter.TryWriteBytes(_bytes.AsSpan(_length), f);
        _length += 4;
    }
}

/// <summary>Reads a tape back frame by frame; a tape that does not hold what it says throws <see cref="InvalidDataException"/>.</summary>
internal sealed class TapeReader
{
    private readonly byte[] _bytes;
    private int _at;
    /// <summary>
    /// Flags of the frame whose input is still unread, or -1 when none is waiting for Apply.
    /// </summary>
    private int _flags = -1;
    private float _delta;
    private long _micros;
    private uint _down, _pressed, _released, _padDown, _padPressed;
    private Vector2? _pointer;
    private Vector2 _size;

    public TapeReader(byte[] bytes, int frames)
    {
        _bytes = bytes;
        Remaining = frames;
    }

    public int Remaining { get; private set; }
    public int Read { get; private set; }

    /// <summary>Reads the next frame's flags and delta; its input follows with <see cref="Apply"/>.</summary>
    public float NextDelta()
    {
        // Apply must run before the next call: the frame's input lies between its delta and the
        // next flags byte, and skipping it would read input as flags.
        if (Remaining <= 0) throw new InvalidDataException("the tape has no more frames");
        _flags = Byte();
        if ((_flags & 0x80) != 0) throw new InvalidDataException($"frame {Read + 1} has unknown flags");
        switch (_flags & FrameTape.DeltaMask)
        {
            case FrameTape.DeltaSame: break;
            case FrameTape.DeltaMicros: _micros += Unzig(Varint()); _delta = FrameTape.FromMicros(_micros); break;
            case FrameTape.DeltaRaw: _delta = Float(); break;
            default: throw new InvalidDataException($"frame {Read + 1} has an unknown delta");
        }
        Remaining--;
        Read++;
        return _delta;
    }

    /// <summary>Writes the frame's input snapshot as the run saw it.</summary>
    public void Apply(InputState s)
    {
        // With no frame pending, nothing is read and s stays as it is, so a second call for the
        // same frame does nothing.
        if (_flags < 0) return;
        int flags = _flags;
        _flags = -1;
        if ((flags & FrameTape.Touches) != 0)
        {
            int n = Byte();
            // The flag promises at least one touch, so 0 is refused too. A throw further on leaves
            // s partly filled, with the touches added so far.
            if (n == 0 || n > InputState.MaxTouches) throw new InvalidDataException($"frame {Read} has {n} touches");
            for (int i = 0; i < n; i++)
            {
                var t = new Touch { FingerId = (int)Unzig(Varint()) };
                int phase = Byte();
                if (!Enum.IsDefined((TouchPhase)phase)) throw new InvalidDataException($"frame {Read} has an unknown touch phase");
                t.Phase = (TouchPhase)phase;
                t.Position = new Vector2(Float(), Float());
                t.DeltaPosition = new Vector2(Float(), Float());
                s.AddTouch(t);
            }
        }
        if ((flags & FrameTape.Keys) != 0) { _down = Bits(); _pressed = Bits(); _released = Bits(); }
        if ((flags & FrameTape.Pad) != 0) { _padDown = Bits(); _padPressed = Bits(); }
        // Runs for unchanged frames as well, because the tape then says nothing and the carried
        // bits are the answer.
        s.RestoreBits(_down, _pressed, _released, _padDown, _padPressed);
        if ((flags & FrameTape.Pointer) != 0)
        {
            int has = Byte();
            if (has > 1) throw new InvalidDataException($"frame {Read} has a broken pointer");
            // Arguments are evaluated left to right, so X is read before Y, as it was written.
            _pointer = has == 1 ? new Vector2(Float(), Float()) : null;
        }
        s.Pointer = _pointer;
        float scroll = 0;
        bool focusLost = false;
        if ((flags & FrameTape.Rest) != 0)
        {
            int rest = Byte();
            if (rest == 0 || rest > 7) throw new InvalidDataException($"frame {Read} has unknown extras");
            if ((rest & FrameTape.Scroll) != 0) scroll = Float();
            focusLost = (rest & FrameTape.Focus) != 0;
            if ((rest & FrameTape.Size) != 0) _size = new Vector2(Float(), Float());
        }
        s.ScrollDelta = scroll;
        s.FocusLost = focusLost;
        s.ScreenSize = _size;
    }

    /// <summary>True once every byte has been read, as a whole tape must end.</summary>
    public bool AtEnd => _at == _bytes.Length;

    /// <summary>
    /// Undoes Zig: 5 gives 2 ^ -1, which is -3.
    /// </summary>
    private static long Unzig(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    private uint Bits()
    {
        ulong v = Varint();
        if (v > uint.MaxValue) throw new InvalidDataException($"frame {Read} has a broken key set");
        return (uint)v;
    }

    private int Byte()
    {
        if (_at >= _bytes.Length) throw new InvalidDataException("the tape ends early");
        return _bytes[_at++];
    }

    private ulong Varint()
    {
        ulong v = 0;
        // The shift runs from 0 to 63, which is ten bytes; if the tenth still promises another,
        // the loop ends in the throw.
        for (int shift = 0; shift < 64; shift += 7)
        {
            int b = Byte();
            v |= (ulong)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new InvalidDataException("the tape holds a broken number");
    }

    private float Float()
    {
        if (_at + 4 > _bytes.Length) throw new InvalidDataException("the tape ends early");
        float f = BitConverter.ToSingle(_bytes, _at);
        _at += 4;
        if (!float.IsFinite(f)) throw new InvalidDataException($"frame {Read} holds a number that is not finite");
        return f;
    }
}
