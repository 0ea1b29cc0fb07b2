// The profile, its constants and the event hub are used by nearly every screen.
global using Vornik.GameManager;
global using Vornik;
// The path-search namespace has its own Node, so only the helper class is imported everywhere.
global using Utils = Vornik.Utils.Utils;
global using System.Numerics;
global using PuzzleTrio.Engine;
// Screens mean the scene node; the path search's own Node stays inside its namespace.
global using Node = PuzzleTrio.Engine.Node;
