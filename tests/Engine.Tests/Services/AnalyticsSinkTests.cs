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
            for (int i = 0; i < 20; i++) sink.StartLevel("G002");
            Assert.Equal(Path.Combine(Path.GetFullPath(dir), "analytics.jsonl"), sink.FilePath);
            Assert.True(File.Exists(sink.RotatedPath));
            var all = File.ReadAllLines(sink.RotatedPath).Concat(File.ReadAllLines(sink.FilePath)).ToList();
            Assert.All(all, l => JsonDocument.Parse(l).Dispose());
            Assert.DoesNotContain(all, l => l.Contains("secret-app-key"));
            Assert.True(new FileInfo(sink.FilePath).Length < 600);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
