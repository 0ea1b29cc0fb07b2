// Kept in the hosting namespace, where the hosts queue these, so no caller changes its usings.
namespace PuzzleTrio.Engine.Hosting;

/// <summary>A pointer or key event in canvas pixels from the top-left, y down (window order).</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Canvas, string? Key = null);

/// <summary>Key goes down (a press), KeyUp lets it go; a tap is both in one frame.</summary>
public enum InputEventKind { Move, Down, Up, Key, KeyUp }
