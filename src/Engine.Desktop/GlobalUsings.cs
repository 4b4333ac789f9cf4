global using System.Numerics;
global using Color = Menagerie.Engine.Color;
global using Camera = Menagerie.Engine.Camera;
