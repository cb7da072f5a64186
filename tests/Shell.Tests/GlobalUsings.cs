global using Engine;
global using Shell.Events;
global using Shell.Resources;
global using Shell.App;
global using Shell.Base;
global using Shell.WorldMap;
global using Shell.DevTools;
