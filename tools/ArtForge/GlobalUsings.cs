global using Tollmere.Authoring;
global using ArtForge.Core;
global using System.Numerics;
global using System.Text.Json.Nodes;
