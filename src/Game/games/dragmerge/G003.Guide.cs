using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;

namespace PuzzleTrio.Game.Games.DragMerge;


// The first-game guide: the centre cell, its two neighbours and the next piece sit above a
// dimming mask with a bobbing finger until the first piece is placed.
public sealed partial class G003
{
    /// <summary>A lifted object and the parent it goes back to.</summary>
    public struct TransformControl
    {
        public EngineNode parent;
        public EngineNode self;
    }

    public readonly List<TransformControl> m_transformList = new();
    public Vector3 m_fingerRect2 = new(80, -80, 0);
    public int m_guideStatus;

    /// <summary>
    /// Zero is also the field's default, so this is true until RunGuide has read the flag.
    /// </summary>
    public bool IsGuideRunning => m_guideStatus == 0;

    private void RunGuide()
    {
        m_guideStatus = DragMergeKeys.GuideDone ? 1 : 0;
        ShowScores(m_guideStatus != 0);
        if (m_guideStatus != 0)
        {
            m_mask.SetActive(false);
            m_figner.SetActive(false);
            return;
        }
        m_transformList.Clear();
        foreach (var cell in new[] { 11, 12, 13 })
            if (blocks[cell] != null) Lift(blocks[cell]!.node);
        if (bloodList[0] != null)
        {
            Lift(bloodList[0]!.node);
            (bloodList[0]!.node.GetComponent<SortingOverride>() ?? bloodList[0]!.node.AddComponent<SortingOverride>()).sortingOrder = 13;
        }
        m_mask.SetActive(true);
        var box = m_mask.Find("box");
        var target = blocks[GUIDE_CELL]!.node.Position;
        if (box != null) box.Position = target;
        m_figner.SetActive(true);
        m_figner.SetAsLastSibling();
        m_figner.Position = target;
        m_figner.LocalPosition += m_fingerRect2;
        m_figner.DoLocalMoveY(m_figner.LocalPosition.Y - 10, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    private void Lift(EngineNode self)
    {
        // Record the parent first, because SetParent replaces it.
        m_transformList.Add(new TransformControl { parent = self.Parent!, self = self });
        self.SetParent(m_mask, true);
    }

    // The guide's tip takes the place of the score lines, all 0 on a first game, rather than sitting on them.
    private void ShowScores(bool show)
    {
        txt_score?.node.SetActive(show);
        txt_best?.node.SetActive(show);
        txt_score?.node.Parent?.Find("txt_score_title")?.SetActive(show);
    }

    private void EndGuide()
    {
        m_guideStatus = 1;
        ShowScores(true);
        DragMergeKeys.FinishGuide();
        Tweens.Kill(m_figner);
        m_figner.SetActive(false);
        m_mask.SetActive(false);
        foreach (var t in m_transformList)
        {
            if (t.self.IsDestroyed) continue;
            t.self.SetParent(t.parent, true);
            var so = t.self.GetComponent<SortingOverride>();
            if (so != null) Component.Destroy(so);
        }
        m_transformList.Clear();
    }
}
