using System.Text;

namespace PuzzleTrio.Desktop;

/// <summary>
/// A console stream opened when something is first written to it. A normal run writes nothing there,
/// and opening the console's streams loads most of its library (0.7 MiB at the peak, measured).
/// </summary>
public sealed class ConsoleOnFirstWrite(Func<TextWriter> open) : TextWriter
{
    private TextWriter? _writer;
    private TextWriter Writer => _writer ??= open();

    // Asking which encoding is not writing: the console's own is UTF-8 wherever the game runs.
    public override Encoding Encoding => _writer?.Encoding ?? Encoding.UTF8;

    public override void Write(char value) => Writer.Write(value);
    public override void Write(string? value) => Writer.Write(value);
    public override void Write(char[] buffer, int index, int count) => Writer.Write(buffer, index, count);
    public override void WriteLine(string? value) => Writer.WriteLine(value);
    public override void WriteLine() => Writer.WriteLine();
    public override void Flush() => _writer?.Flush();
}
