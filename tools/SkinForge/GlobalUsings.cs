global using Tollmere.Authoring;
global using SkinForge.Core;
global using static SkinForge.Core.Geo;
global using System.Numerics;
