global using System.Text.Json.Nodes;
global using static LayoutForge.Kit;
