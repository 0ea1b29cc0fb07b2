namespace Vornik;

/// <summary>The video offered by the double-reward confirm: a finished video pays double.</summary>
internal static class VideoReward
{
    public static void Ask(int value) => Paid(value, true);

    private static void Paid(int value, bool watched)
    {
        if (!watched) return;
        GM.GetInstance().AddDiamond(value * 2);
    }
}
