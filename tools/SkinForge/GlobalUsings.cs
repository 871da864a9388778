global using System.Numerics;
global using SkinForge.Core;
global using Tollmere.Authoring;
global using static SkinForge.Core.Geo;
