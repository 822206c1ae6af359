using System.Numerics;

namespace MazeCatch;

/// <summary>
/// The hedge mazes, drawn as text: '#' is a hedge, '.' the lawn, 'P' where the ball starts and 'B'
/// a blotvik's den, where one comes out. Row 0 is the top. Every maze has loops, so blotviks can
/// be cornered from two sides, and dens apart from one another.
/// </summary>
public static class Levels
{
    public const float Tile = 0.75f;

    /// <summary>The middle of the maze in the world: a little right of centre (Zarek stands on the left) and low (the bar is at the top).</summary>
    public static readonly Vector2 Centre = new(0.3f, -0.45f);

    public static readonly string[][] All =
    {
        new[]
        {
            "#############",
            "#P....#....B#",
            "#.###.#.##..#",
            "#...#...#...#",
            "#.#...#...#.#",
            "#.#.###.###.#",
            "#B....B.....#",
            "#############",
        },
        new[]
        {
            "#############",
            "#B....#....B#",
            "#.##.###.##.#",
            "#...........#",
            "#.#.##.##.#.#",
            "#.#...P...#.#",
            "#...#...#..B#",
            "#############",
        },
        new[]
        {
            "#############",
            "#P#.....#...#",
            "#.#.###.#.#.#",
            "#...#B....#.#",
            "###.#.###.#.#",
            "#B....#B..#.#",
            "#.###.....#.#",
            "#############",
        },
        new[]
        {
            "#############",
            "#B.........B#",
            "#.#.#####.#.#",
            "#.#...P...#.#",
            "#.###.#.###.#",
            "#.....#.....#",
            "#.#B#...#B#.#",
            "#############",
        },
    };

    /// <summary>The world centre of the tile in column <paramref name="c"/> and row <paramref name="r"/> of a maze.</summary>
    public static Vector2 At(string[] maze, int c, int r) =>
        Centre + new Vector2((c - (maze[0].Length - 1) / 2f) * Tile, ((maze.Length - 1) / 2f - r) * Tile);

    /// <summary>The tile of a maze that a world point lies on.</summary>
    public static (int c, int r) TileOf(string[] maze, Vector2 world)
    {
        var local = (world - Centre) / Tile;
        var c = (int)MathF.Round(local.X + (maze[0].Length - 1) / 2f);
        var r = (int)MathF.Round((maze.Length - 1) / 2f - local.Y);
        return (Math.Clamp(c, 0, maze[0].Length - 1), Math.Clamp(r, 0, maze.Length - 1));
    }

    /// <summary>The tiles marked <paramref name="mark"/>, in reading order.</summary>
    public static List<(int c, int r)> Find(string[] maze, char mark)
    {
        var found = new List<(int, int)>();
        for (var r = 0; r < maze.Length; r++)
        {
            for (var c = 0; c < maze[r].Length; c++)
            {
                if (maze[r][c] == mark)
                {
                    found.Add((c, r));
                }
            }
        }
        return found;
    }

    public static bool Open(string[] maze, int c, int r) =>
        r >= 0 && r < maze.Length && c >= 0 && c < maze[r].Length && maze[r][c] != '#';

    /// <summary>The shortest way over the lawn between two tiles, both ends included; empty when there is none.</summary>
    public static List<(int c, int r)> Way(string[] maze, (int c, int r) from, (int c, int r) to)
    {
        var previous = new Dictionary<(int, int), (int, int)>();
        var queue = new Queue<(int c, int r)>();
        queue.Enqueue(from);
        previous[from] = from;
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to)
            {
                var way = new List<(int, int)> { at };
                while (at != from)
                {
                    at = previous[at];
                    way.Add(at);
                }
                way.Reverse();
                return way;
            }
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var next = (at.c + dc, at.r + dr);
                if (Open(maze, next.Item1, next.Item2) && !previous.ContainsKey(next))
                {
                    previous[next] = at;
                    queue.Enqueue(next);
                }
            }
        }
        return new List<(int, int)>();
    }
}
