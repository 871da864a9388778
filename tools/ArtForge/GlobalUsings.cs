global using Tollmere.Authoring;
