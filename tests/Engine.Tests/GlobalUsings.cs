global using System.Numerics;
global using PuzzleTrio.Engine;
