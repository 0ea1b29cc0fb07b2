using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Pieces;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// The board's slide: it creeps down once play began, shots and merges push it back up (never
/// above the top), its offset is stored as it goes, a warning shows near the end line, and the
/// game ends when the mask slid all the way or a block reached the line.
/// </summary>
public sealed partial class G002
{
    /// <summary>Units the board slides between two saves of its offset.</summary>
    public const float OFFSET_SAVE_STEP = 5f;

    private Tween? m_backTween;
    private float m_backTarget;
    private Tween? m_warningTween;
    private bool m_warningShown;
    private float m_savedOffsetY;

    public bool WarningShown => m_warningShown;

    private void Slide()
    {
        if (!model.IsStart || model.IsPuase || model.IsGameOver || !model.IsFinishGuide || m_isBack) return;
        float dy = m_downSpeed * Time.deltaTime;
        if (dy > 0)
        {
            m_map.AnchoredPosition -= new Vector2(0, dy);
            m_mask.AnchoredPosition -= new Vector2(0, dy);
            SaveOffset(false);
        }
        GameOver();
    }

    /// <summary>Puts the board and its mask at a stored offset.</summary>
    private void PlaceBoard(Vector2 saved)
    {
        var pos = SanePosition(saved);
        m_savedOffsetY = pos.Y;
        m_map.AnchoredPosition = pos;
        m_mask.AnchoredPosition = pos + new Vector2(0, TapMergeGeometry.MASK_HEIGHT);
    }

    // A stored offset outside the board's travel was not written by the game: start it at the top.
    private static Vector2 SanePosition(Vector2 saved)
    {
        float y = saved.Y;
        if (float.IsFinite(y) && y <= 0f && y > -TapMergeGeometry.MASK_HEIGHT) return new Vector2(0, y);
        StoredValue.Damaged(GM.KeyOldPosY(M002.GAME_ID), $"G002.LoadUI stored board offset {GM.KeyOldPosY(M002.GAME_ID)} {saved.Y} is outside the board's travel; the board starts at the top");
        return Vector2.Zero;
    }

    /// <summary>Pushes the board up: 1 after a landing, 2 after a merge, 3 for a continue; never above the top.</summary>
    public void BackMap(int type)
    {
        float d = PushLength(type);
        // A push that lands while another runs goes on from where that one was heading.
        float from = m_isBack ? m_backTarget : m_map.AnchoredPosition.Y;
        float to = MathF.Min(0f, from + d);
        m_backTotal = to - m_map.AnchoredPosition.Y;
        m_backTarget = to;
        m_isBack = true;
        Tweens.Kill(m_map);
        Tweens.Kill(m_mask);
        m_backTween = m_map.DoAnchorPosY(to, 0.1f).OnComplete(() =>
        {
            m_isBack = false;
            m_backTotal = 0;
            SaveOffset(true);
        });
        m_mask.DoAnchorPosY(to + TapMergeGeometry.MASK_HEIGHT, 0.1f);
        Track(m_backTween);
    }

    private float PushLength(int type) => type switch { 1 => m_backLength, 2 => m_deleteBackLength, 3 => TapMergeGeometry.CONTINUE_BACK_LENGTH, _ => 0 };

    /// <summary>
    /// Stores the board's offset. While it slides only every few units: a restart then finds the
    /// board at most that much higher than it was, and the store is not written 60 times a second.
    /// While a shot plays, the offset stored with it stands until the shot is over.
    /// </summary>
    private void SaveOffset(bool now)
    {
        if (m_move != null) return;
        var p = m_map.AnchoredPosition;
        if (!now && MathF.Abs(p.Y - m_savedOffsetY) < OFFSET_SAVE_STEP) return;
        WriteOffset(p.X, p.Y);
    }

    /// <summary>The offset the board will reach once this shot's pushes ran, stored with the shot.</summary>
    private void SaveOffsetAfter(TapMergeMove move)
    {
        float y = MathF.Min(0f, (m_isBack ? m_backTarget : m_map.AnchoredPosition.Y) + PushLength(1));
        for (int i = 0; i < move.Merges; i++) y = MathF.Min(0f, y + PushLength(2));
        WriteOffset(m_map.AnchoredPosition.X, y);
    }

    private void WriteOffset(float x, float y)
    {
        m_savedOffsetY = y;
        using (M002.Batch()) GM.GetInstance().SaveGame(M002.GAME_ID, "", "", x, y);
    }

    /// <summary>Lowest block's distance above the point where it would end the game, or +∞ with no block.</summary>
    public float DistanceToEnd()
    {
        float best = float.PositiveInfinity;
        float endY = EndLineY();
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            if (b == null) continue;
            float d = b.node.AnchoredPosition.Y + m_map.AnchoredPosition.Y - (endY + TapMergeGeometry.END_MARGIN);
            if (d < best) best = d;
        }
        return best;
    }

    private float EndLineY() => m_objEndPos.AnchoredPosition.Y;

    /// <summary>The first block view in index order that reached the end line, or −1.</summary>
    private int FirstCrossingView()
    {
        float endY = EndLineY();
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            if (b != null && TapMergeGeometry.Crosses(b.node.AnchoredPosition.Y + m_map.AnchoredPosition.Y, endY)) return i;
        }
        return -1;
    }

    private void UpdateWarning()
    {
        bool near = model.IsStart && !model.IsGameOver && DistanceToEnd() < M002.CONSTANT_CELL_HEIGHT;
        if (near == m_warningShown) return;
        m_warningShown = near;
        if (m_warning == null) return;
        m_warningTween?.Kill();
        if (near)
        {
            GameServices.Play("warning");
            m_warning.node.SetActive(true);
            m_warning.alpha = 0.15f;
            m_warningTween = m_warning.DoFade(0.6f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        else m_warning.node.SetActive(false);
    }

    /// <summary>Ends the game when the mask slid to 0 or a block reached the end line.</summary>
    public void GameOver()
    {
        if (model.IsPlaying || model.IsGameOver) return;
        if (m_mask.AnchoredPosition.Y > 0 && FirstCrossingView() < 0) return;
        model.IsStart = false;
        model.IsGameOver = true;
        OrvelHelper.FinishLevel(M002.LEVEL_NAME);
        GameServices.Play("finish");
        OpenFinish();
    }
}
