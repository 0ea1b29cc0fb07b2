/*
 * Tests the analytics file sink and the JSON line builder. The sink test writes enough events to
 * force a rotation, then reads the rotated and current files together and parses every line. The
 * builder test writes the same three fields with JsonLine and with Utf8JsonWriter and compares the
 * text, so escaping and number formatting must agree character for character.
 */
using System.Text.Json;
using PuzzleTrio.Engine.Services;

namespace PuzzleTrio.Engine.Tests.Services;

public class AnalyticsSinkTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_and_the_file_rotates_at_its_cap_without_the_app_key()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pt-analytics-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var sink = new FileAnalyticsSink(dir, maxBytes: 300);
            sink.Start("secret-app-key", "desktop");
            sink.StartLevel("G003");
            sink.FinishLevel("G003");
            sink.Bonus(10, 2);
            // Twenty more events push the file past its 300-byte cap, so a rotated file must exist
            // afterwards.
            for (int i = 0; i < 20; i++) sink.StartLevel("G002");
            Assert.Equal(Path.Combine(Path.GetFullPath(dir), "analytics.jsonl"), sink.FilePath);
            Assert.True(File.Exists(sink.RotatedPath));
            var all = File.ReadAllLines(sink.RotatedPath).Concat(File.ReadAllLines(sink.FilePath)).ToList();
            Assert.All(all, l => JsonDocument.Parse(l).Dispose());
            Assert.DoesNotContain(all, l => l.Contains("secret-app-key"));
            // Twice the cap, which leaves room for a line that crosses it.
            Assert.True(new FileInfo(sink.FilePath).Length < 600);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

public class JsonLineTests
{
    // The lines must read exactly as the framework's JSON writer wrote them before.
    [Theory]
    [InlineData("desktop", 10.0, 2)]
    [InlineData("a\"b\\c", 0.5, -5)]
    [InlineData("line\nbreak\ttab\r\b\f", -3.25, 0)]
    [InlineData("<tag>&'+`", 1e20, int.MaxValue)]
    [InlineData("é中😀", 0.30000000000000004, 7)]
    [InlineData("\u0001\u001f\u007f", 1e-7, 1)]
    [InlineData("", 123456789.125, -1)]
    public void A_line_matches_the_framework_json_writer(string text, double amount, int source)
    {
        var ours = new JsonLine();
        ours.String("level", text);
        ours.Number("amount", amount);
        ours.Number("source", source);

        var buffer = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read.
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("level", text);
            w.WriteNumber("amount", amount);
            w.WriteNumber("source", source);
            w.WriteEndObject();
        }
        Assert.Equal(System.Text.Encoding.UTF8.GetString(buffer.ToArray()), ours.ToString());
    }
}
