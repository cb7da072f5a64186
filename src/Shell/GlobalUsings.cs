global using Engine;
global using System.Numerics;
global using Shell.Base;
