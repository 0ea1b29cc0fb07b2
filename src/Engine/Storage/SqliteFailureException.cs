namespace PuzzleTrio.Engine.Storage;

/// <summary>A call into SQLite that did not succeed; <see cref="ResultCode"/> is SQLite's primary result code.</summary>
public sealed class SqliteFailureException : Exception
{
    public SqliteFailureException(string message, int resultCode, int extendedCode = -1) : base(message)
    {
        ResultCode = resultCode;
        ExtendedCode = extendedCode < 0 ? resultCode : extendedCode;
    }

    /// <summary>The primary result code (<c>SQLitePCL.raw.SQLITE_BUSY</c>, <c>SQLITE_FULL</c>, ...).</summary>
    public int ResultCode { get; }

    /// <summary>The extended result code (the primary one in its low byte).</summary>
    public int ExtendedCode { get; }
}
