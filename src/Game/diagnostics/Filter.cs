/*
 * Applies one rate limit to a queue of messages that its caller owns and, in TraceListener, locks.
 * IsFiltered decides before an add whether a message is refused, and Remove trims the queue later.
 * Both measure age from each message's tick.
 */
namespace PuzzleTrio.Game.Diagnostics;

/// <summary>One rate limit of the error-report queue.</summary>
public sealed class Filter(float time, int count, FilterType _type)
{
    public FilterType type = _type;
    /// <summary>Window in seconds.</summary>
    public float time = time;
    /// <summary>Messages allowed in the window; 0 means the filter only ages messages out.</summary>
    public int count = count;

    public bool IsFiltered(List<EventLog> queueMsg, EventLog item)
    {
        if (count == 0) return false;
        float now = TraceListener.Now();
        int n = 0;
        foreach (var m in queueMsg)
            if (now - m.tick <= time && (type != FilterType.Duplicate || m.Equals(item))) n++;
        // With a time of 5 and a count of 2, a third equal message within 5 seconds is refused.
        return n >= count;
    }

    public void Remove(List<EventLog> queueMsg)
    {
        if (type != FilterType.Duration) return;
        float now = TraceListener.Now();
        int kept = 0;
        // Going backwards keeps the newest messages, since adds append, and lets RemoveAt leave
        // unvisited indexes unchanged.
        for (int i = queueMsg.Count - 1; i >= 0; i--)
        {
            bool inWindow = now - queueMsg[i].tick <= time;
            if (count > 0)
            {
                if (!inWindow) continue;
                if (kept < count) kept++;
                else queueMsg.RemoveAt(i);
            }
            else if (!inWindow) queueMsg.RemoveAt(i);
        }
    }
}
