using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// The first game's guide: the first shots go to columns 2, 2 and 3 whatever the player aims at,
/// a tip for each step and a finger bobbing where to tap; the fourth shot is the player's own
/// and ends the guide.
/// </summary>
public sealed partial class G002
{
    private Vector2 m_fingerHome;
    private bool m_fingerHomeKnown;
    private Tween? m_tipPulse;
    private Tween? m_fingerTween;

    /// <summary>The column the guide makes the player shoot into at a step, or −1 from the free step on.</summary>
    public static int GuideColumn(int step) => step switch { 0 or 1 => 2, 2 => 3, _ => -1 };

    /// <summary>The column a guided shot goes to; the shot of the free step ends the guide.</summary>
    private int SteerByGuide(int idx)
    {
        int forced = GuideColumn(m_step);
        if (forced >= 0) idx = forced;
        else
        {
            model.FinishGuide();
            ShowTip(0);
        }
        m_step++;
        return idx;
    }

    private void LoadGuide()
    {
        if (m_img_finger != null)
        {
            if (!m_fingerHomeKnown) { m_fingerHome = m_img_finger.AnchoredPosition; m_fingerHomeKnown = true; }
            m_saveFingerPos = m_fingerHome;
            m_img_finger.SetActive(false);
        }
        if (!model.IsFinishGuide)
        {
            ShowTip(m_step);
            PlayFingerAni();
        }
        else ShowTip(0);
    }

    private void ShowTip(int step)
    {
        if (m_tips_language == null) return;
        m_tips_language.SetText(m_data_tiptxts[Math.Clamp(step, 0, m_data_tiptxts.Length - 1)]);
    }

    private void ShowGuide()
    {
        if (model.IsFinishGuide) return;
        if (m_txt_tips != null) m_txt_tips.node.SetActive(true);
        ShowTip(m_step);
        if (m_step == 2) m_saveFingerPos = m_fingerHome + new Vector2(M002.CONSTANT_CELL_WIDTH, 0);
        else if (m_step == 3 && bloodPosList.Count > 0 && m_img_finger?.Parent != null)
        {
            var last = bloodPosList[^1];
            var inFingerSpace = m_img_finger.Parent.CanvasToLocal(last.LocalToCanvasPoint(Vector2.Zero));
            m_saveFingerPos = inFingerSpace + new Vector2(70, -10);
        }
    }

    private void PlayFingerAni()
    {
        if (model.IsFinishGuide || m_img_finger == null) return;
        m_fingerTween?.Kill();
        m_img_finger.SetActive(true);
        m_img_finger.AnchoredPosition = m_saveFingerPos;
        m_fingerTween = Tweens.Sequence()
            .Append(m_img_finger.DoAnchorPosY(m_saveFingerPos.Y - 10, 0.5f))
            .Append(m_img_finger.DoAnchorPosY(m_saveFingerPos.Y, 0.3f))
            .SetLoops(-1)
            .SetTarget(m_img_finger);
    }

    private void StopFinger()
    {
        m_fingerTween?.Kill();
        m_fingerTween = null;
        m_img_finger?.SetActive(false);
    }
}
