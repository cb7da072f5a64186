global using Engine;
global using Shell.Events;
