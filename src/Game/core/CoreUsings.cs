// Every file of the game wing works in vectors and on the engine's scene.
global using System.Numerics;
global using PuzzleTrio.Engine;
// Screens mean the scene node; the path search's own Node stays inside its namespace.
global using Node = PuzzleTrio.Engine.Node;
