using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>A finished game that set the record says so on its result panel, with a fanfare.</summary>
public class NewBestTests
{
    public static TheoryData<string, int, int, bool> Cases()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var template in new[] { G00300.TemplatePath, G00200.TEMPLATE })
        {
            data.Add(template, 340, 340, true);   // the game raised the best to its score
            data.Add(template, 120, 340, false);  // below the record
            data.Add(template, 0, 0, false);      // an empty game sets no record
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_result_panel_celebrates_only_a_new_best(string template, int score, int best, bool celebrates)
    {
        using var host = Start(beforeHome: SkipGuide);
        var panel = UiUtils.ShowDialog(template, true)!;
        panel.GetComponent<G00300>()?.Load(score, best);
        panel.GetComponent<G00200>()?.Load(score, best);
        host.Run(1f);

        var ribbon = panel.FindDeep(NewBest.NodeName);
        Assert.Equal(celebrates, ribbon != null && ribbon.ActiveInHierarchy);
        if (celebrates) Assert.Equal("New best!", ribbon!.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(celebrates, host.Sounds.Played.Contains("victory"));
        Assert.Equal(0, World.ExceptionCount);
    }
}
