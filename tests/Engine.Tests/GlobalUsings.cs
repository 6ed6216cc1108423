global using System.Numerics;
global using FourSides.Engine;
