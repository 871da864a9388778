using Tollmere.Platform.Content;
using Tollmere.Rules;

namespace Vell.Tollmere;

/// <summary>
/// The level grid of the content the game plays (stages, levels per stage, difficulties), read once from the level
/// files under "02. Levels". The lobby's cards, the next level after a level and the self-player's choice follow it.
/// </summary>
public static class TmLevelGrid
{
    private static readonly object Gate = new();
    private static (string Root, LevelGrid Grid)? s_read;

    public static string Folder => Path.Combine(ContentPaths.Resources, LevelGrid.ResourceFolder);

    /// <summary>The grid of the content folder in use, read on first use.</summary>
    /// <exception cref="ContentException">the level files make no grid (the exception names the file at fault)</exception>
    public static LevelGrid Current
    {
        get
        {
            var root = ContentPaths.Root;
            lock (Gate)
            {
                if (s_read is { } read && read.Root == root) return read.Grid;
                var folder = Folder;
                try
                {
                    var grid = LevelGrid.Read(folder);
                    s_read = (root, grid);
                    return grid;
                }
                catch (LevelGridException e)
                {
                    throw new ContentException(Path.Combine(folder, e.File), e.Reason, e);
                }
            }
        }
    }
}
