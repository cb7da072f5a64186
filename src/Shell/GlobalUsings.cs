global using Engine;
global using System.Numerics;
