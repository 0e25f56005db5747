using System.Globalization;

namespace Kerbside.Engine.Core;

/// <summary>
/// One log line put together in a buffer the sink keeps, so a line costs no garbage: its level's
/// prefix, the message's parts with <see cref="LogFormat.Escape"/>'s escapes, and, for the log
/// file, the time in front. Not shared between threads: each sink holds its own under its lock.
/// </summary>
internal sealed class LogLine
{
    char[] chars = new char[256];

    public int Length { get; private set; }

    public ReadOnlySpan<char> Text => chars.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Time(DateTime at)
    {
        Room(32);
        if (at.TryFormat(chars.AsSpan(Length), out int written, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            Length += written;
        Add(' ');
    }

    public void Prefix(LogLevel level) => Add(level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    });

    /// <summary>Text from outside, escaped as <see cref="LogFormat.Escape"/> does.</summary>
    public void Escaped(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!LogFormat.NeedsEscape(c)) Add(c);
            else if (c == '\n') Add("\\n");
            else if (c == '\r') Add("\\r");
            else if (c == '\t') Add("\\t");
            else if (c < 0x100) Hex("\\x", c, 2);
            else Hex("\\u", c, 4);
        }
    }

    public void Add(char c)
    {
        Room(1);
        chars[Length++] = c;
    }

    public void Add(string text)
    {
        Room(text.Length);
        text.CopyTo(0, chars, Length, text.Length);
        Length += text.Length;
    }

    void Hex(string lead, char c, int digits)
    {
        Add(lead);
        for (int shift = 4 * (digits - 1); shift >= 0; shift -= 4) Add("0123456789ABCDEF"[(c >> shift) & 0xF]);
    }

    void Room(int more)
    {
        if (Length + more <= chars.Length) return;
        Array.Resize(ref chars, Math.Max(chars.Length * 2, Length + more));
    }
}
