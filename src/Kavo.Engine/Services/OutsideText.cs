using System.Text;

namespace Kavo.Engine;

/// <summary>
/// Text from outside the program (a save, a file, the command line) on its way into a message: a terminal acts on
/// control characters (ESC starts a command, BEL rings), so they are written as escapes instead.
/// </summary>
public static class OutsideText
{
    /// <summary>
    /// <paramref name="text"/> with every control character as an escape (<c>\e</c>, <c>\u0007</c>, ...); with
    /// <paramref name="keepLines"/> a line break or tab stays, for messages that run over several lines.
    /// </summary>
    public static string Escape(string text, bool keepLines = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var first = FirstToEscape(text, keepLines);
        if (first < 0)
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            AppendEscaped(escaped, text[i], keepLines);
        }

        return escaped.ToString();
    }

    /// <summary>The first line of a library's message, escaped: one line for a person, not the library's advice to its programmers.</summary>
    public static string FirstLine(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var end = message.IndexOfAny(['\r', '\n']);
        return Escape(end < 0 ? message : message[..end]).TrimEnd();
    }

    public static bool IsEscaped(char c, bool keepLines) => (char.IsControl(c) && !(keepLines && c is '\n' or '\t'))
        || c is '\u2028' or '\u2029';

    internal static void AppendEscaped(StringBuilder to, char c, bool keepLines)
    {
        if (!IsEscaped(c, keepLines))
        {
            to.Append(c);
            return;
        }

        to.Append(c switch
        {
            '\n' => @"\n",
            '\r' => @"\r",
            '\t' => @"\t",
            '\u001b' => @"\e",
            _ => $"\\u{(int)c:X4}",
        });
    }

    private static int FirstToEscape(string text, bool keepLines)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (IsEscaped(text[i], keepLines))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// Writes to another writer with control characters escaped (see <see cref="OutsideText"/>), keeping its line
/// breaks: for the command line's messages on standard error, which quote paths, options and files.
/// </summary>
public sealed class EscapingWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (OutsideText.IsEscaped(value, keepLines: true))
        {
            inner.Write(OutsideText.Escape(value.ToString()));
        }
        else
        {
            inner.Write(value);
        }
    }

    public override void Write(string? value) => inner.Write(value is null ? null : OutsideText.Escape(value, keepLines: true));

    public override void WriteLine(string? value)
    {
        Write(value);
        inner.WriteLine();
    }

    public override void WriteLine() => inner.WriteLine();

    public override void Flush() => inner.Flush();
}
