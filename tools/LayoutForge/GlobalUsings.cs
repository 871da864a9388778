global using System.Text.Json.Nodes;
global using Tollmere.Rules;
global using static LayoutForge.Kit;
