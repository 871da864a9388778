global using System.Numerics;
global using System.Text.Json.Nodes;
global using ArtForge.Core;
global using Tollmere.Authoring;
