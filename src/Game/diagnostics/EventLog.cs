/*
 * Carries one log message and the time it was made, so that Filter can count it within a time
 * window and recognise a repeat by its content.
 */
using System.Globalization;

namespace PuzzleTrio.Game.Diagnostics;

/// <summary>One message of the error-report queue.</summary>
public sealed class EventLog(string condition, string stacktrace, string type)
{
    /// <summary>Real seconds since start-up when it was made.</summary>
    public float tick = TraceListener.Now();
    public string condition = condition;
    public string stacktrace = stacktrace;
    public string type = type;

    /// <summary>
    /// The tick is left out, so the same message made 3 seconds later still equals this one.
    /// </summary>
    public bool Equals(EventLog? msg) =>
        msg != null && msg.condition == condition && msg.stacktrace == stacktrace && msg.type == type;

    public override bool Equals(object? obj) => obj is EventLog e && Equals(e);

    public override int GetHashCode() => HashCode.Combine(condition, stacktrace, type);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}", tick, type) + condition + stacktrace;
}
