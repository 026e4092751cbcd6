using System.Globalization;
using System.Runtime.CompilerServices;
using Glyphmill.Core;
using Newtonsoft.Json;

namespace Glyphmill.Game;

/// <summary>
/// A small JSON writer into a growing char buffer that writes every value in the form Newtonsoft's
/// <see cref="JsonTextWriter"/> gives it with the default settings (no indentation; doubles and floats
/// round-trip with ".0" on whole numbers and not-a-number/infinities quoted; dates ISO 8601 with the
/// kind's suffix; the serializer's string escapes). Names are written as they are: plain member names.
/// </summary>
internal sealed class JsonText
{
    /// <summary>A buffer grown past this by an odd save is not kept.</summary>
    public const int KeptCapacity = 1 << 20;

    private char[] _buffer = new char[8 * 1024];
    private int _length;
    private bool _needComma;
    private DateTime _lastDate;
    private readonly char[] _lastDateText = new char[35];
    private int _lastDateLength;

    public int Capacity => _buffer.Length;

    public void Clear()
    {
        _length = 0;
        _needComma = false;
    }

    public override string ToString() => new(_buffer, 0, _length);

    /// <summary>The text written so far, in the buffer itself.</summary>
    public ReadOnlySpan<char> Chars => _buffer.AsSpan(0, _length);

    public void WriteStartObject() => Open('{');

    public void WriteEndObject() => Close('}');

    public void WriteStartArray() => Open('[');

    public void WriteEndArray() => Close(']');

    private void Open(char bracket)
    {
        BeforeValue();
        Append(bracket);
        _needComma = false;
    }

    private void Close(char bracket)
    {
        Append(bracket);
        _needComma = true;
    }

    /// <summary>Writes the name of the next member; returns this writer, for its value.</summary>
    public JsonText WritePropertyName(string name)
    {
        var room = Room(name.Length + 4);
        int at = 0;
        if (_needComma) room[at++] = ',';
        room[at++] = '"';
        name.CopyTo(room[at..]);
        at += name.Length;
        room[at++] = '"';
        room[at++] = ':';
        _length += at;
        _needComma = false;
        return this;
    }

    public void WriteNull() => Raw("null");

    /// <summary>Writes null for a missing record or list; false (nothing written) when there is one.</summary>
    public bool WroteNull(object? value)
    {
        if (value is not null) return false;
        WriteNull();
        return true;
    }

    public void WriteValue(bool value) => Raw(value ? "true" : "false");

    public void WriteValue(int value)
    {
        BeforeValue();
        value.TryFormat(Room(11), out int n, default, CultureInfo.InvariantCulture);
        Advance(n);
    }

    public void WriteValue(ulong value)
    {
        BeforeValue();
        value.TryFormat(Room(20), out int n, default, CultureInfo.InvariantCulture);
        Advance(n);
    }

    public void WriteValue(double value)
    {
        BeforeValue();
        var room = Room(34);
        if (!double.IsFinite(value)) room[0] = '"';
        int at = double.IsFinite(value) ? 0 : 1;
        value.TryFormat(room[at..], out int n, "R", CultureInfo.InvariantCulture);
        FinishFloat(room, at, n, double.IsFinite(value));
    }

    public void WriteValue(float value)
    {
        BeforeValue();
        var room = Room(34);
        if (!float.IsFinite(value)) room[0] = '"';
        int at = float.IsFinite(value) ? 0 : 1;
        value.TryFormat(room[at..], out int n, "R", CultureInfo.InvariantCulture);
        FinishFloat(room, at, n, float.IsFinite(value));
    }

    // A finite number without a point or an exponent gets ".0"; a non-finite one is closed as a string.
    private void FinishFloat(Span<char> room, int at, int n, bool finite)
    {
        var digits = room.Slice(at, n);
        at += n;
        if (!finite) room[at++] = '"';
        else if (digits.IndexOfAny('.', 'E', 'e') < 0)
        {
            room[at++] = '.';
            room[at++] = '0';
        }
        Advance(at);
    }

    public void WriteValue(string? value)
    {
        if (value is null)
        {
            WriteNull();
            return;
        }
        foreach (char c in value)
        {
            if (c < ' ' || c > '~' || c == '"' || c == '\\')
            {
                Raw(JsonConvert.ToString(value)); // something to escape: the serializer's own escaping
                return;
            }
        }
        var room = RoomForValue(value.Length + 2);
        room[0] = '"';
        value.CopyTo(room[1..]);
        room[value.Length + 1] = '"';
        Advance(value.Length + 2);
    }

    /// <summary>"yyyy-MM-ddTHH:mm:ss", the tenths of microseconds without their trailing zeros, then Z for UTC or the offset for local time.</summary>
    public void WriteValue(DateTime value)
    {
        var room = RoomForValue(35);
        // Most dates of a save are the same one (never: every line's last upgrade for a sponsor break).
        if (value.Ticks == _lastDate.Ticks && value.Kind == _lastDate.Kind && _lastDateLength > 0)
        {
            _lastDateText.AsSpan(0, _lastDateLength).CopyTo(room);
            Advance(_lastDateLength);
            return;
        }
        int at = 0;
        room[at++] = '"';
        Digits(room, ref at, value.Year, 4);
        room[at++] = '-';
        Digits(room, ref at, value.Month, 2);
        room[at++] = '-';
        Digits(room, ref at, value.Day, 2);
        room[at++] = 'T';
        Digits(room, ref at, value.Hour, 2);
        room[at++] = ':';
        Digits(room, ref at, value.Minute, 2);
        room[at++] = ':';
        Digits(room, ref at, value.Second, 2);
        int fraction = (int)(value.Ticks % TimeSpan.TicksPerSecond);
        if (fraction != 0)
        {
            int digits = 7;
            while (fraction % 10 == 0)
            {
                digits--;
                fraction /= 10;
            }
            room[at++] = '.';
            Digits(room, ref at, fraction, digits);
        }
        if (value.Kind == DateTimeKind.Utc) room[at++] = 'Z';
        else if (value.Kind == DateTimeKind.Local)
        {
            var offset = TimeZoneInfo.Local.GetUtcOffset(value);
            room[at++] = offset.Ticks >= 0 ? '+' : '-';
            Digits(room, ref at, Math.Abs(offset.Hours), 2);
            room[at++] = ':';
            Digits(room, ref at, Math.Abs(offset.Minutes), 2);
        }
        room[at++] = '"';
        if (value.Kind != DateTimeKind.Local) // a local time's offset is looked up every time (the zone may change)
        {
            room[..at].CopyTo(_lastDateText);
            _lastDate = value;
            _lastDateLength = at;
        }
        Advance(at);
    }

    /// <summary>The JSON form of a huge number, as its converter writes it.</summary>
    public void WriteValue(HugeNumber value)
    {
        WriteStartObject();
        WritePropertyName("mantis");
        WriteValue(value.mantis);
        WritePropertyName("exponent");
        WriteValue(value.exponent);
        WritePropertyName("Mantis");
        WriteValue(value.mantis);
        WriteEndObject();
    }

    private static void Digits(Span<char> room, ref int at, int value, int count)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            room[at + i] = (char)('0' + value % 10);
            value /= 10;
        }
        at += count;
    }

    private void Raw(string text)
    {
        var room = RoomForValue(text.Length);
        text.CopyTo(room);
        Advance(text.Length);
    }

    // Room for a value after its comma, if it needs one.
    private Span<char> RoomForValue(int length)
    {
        BeforeValue();
        return Room(length);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BeforeValue()
    {
        if (!_needComma) return;
        Append(',');
    }

    private void Append(char c)
    {
        Room(1)[0] = c;
        _length++;
    }

    private void Advance(int count)
    {
        _length += count;
        _needComma = true;
    }

    private Span<char> Room(int length)
    {
        if (_buffer.Length - _length < length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + length));
        return _buffer.AsSpan(_length);
    }
}
