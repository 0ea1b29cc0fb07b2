using System.Collections;
using System.Globalization;
using PuzzleTrio.Engine.Logging;
using Vornik.Config;

// TEMPORARY stand-ins for what other parts of the game are still bringing in (toasts, the rolling
// number, the game models). The home screen reaches them only through this file, so switching to
// the real ones is a search for "StandIn"; remove the file once they exist.
internal static class StandIn
{
    // ---- toasts ----
    public static readonly List<string> Toasts = new();
    public static void Toast(string msg, bool isID)
    {
        var text = isID ? Language.GetText(msg) : msg;
        Toasts.Add(text);
        Log.Info("Toast " + text);
    }

    // ---- game models ----
    public static void StartNewGame(int id, Node screen, int value)
    {
        if (id == M002.GAME_ID) screen.GetComponent<M002>()?.StartNewGame();
    }
    public static Action<GameList>? ReturnHandler(int id, Node screen) =>
        id == M002.GAME_ID ? list => Utils.SafeCallback(screen.GetComponent<M002>()?.OnClickReturnHandle, list) : null;
    public static void SetTapMergePause(bool paused)
    {
        var model = M002.GetInstance();
        if (model != null) model.IsPuase = paused;
    }
    public static int DragMergePropId() => 0;
    public static void SetCatalogueType(Node? page, int value) { }
}

// TEMPORARY: a rolling number label until the shared one is in.
public sealed class StandInCounter : Component
{
    private const int MAX_STEP = 30;
    private int startNumber, endNumber, step;
    public Text? text;

    public int StartNumber => startNumber;

    public void SetStartNumber(int number) { startNumber = endNumber = number; Show(); }

    public void setNum(int number)
    {
        endNumber = number;
        if (endNumber != startNumber) step = (int)MathF.Ceiling((endNumber - startNumber) / (float)MAX_STEP);
    }

    protected override void Update()
    {
        if (startNumber == endNumber) return;
        int next = startNumber + step;
        if ((step > 0 && next > endNumber) || (step < 0 && next < endNumber) || step == 0) next = endNumber;
        startNumber = next;
        Show();
    }

    private void Show()
    {
        if (text != null) text.text = GameList.FormatScore(startNumber);
    }
}
