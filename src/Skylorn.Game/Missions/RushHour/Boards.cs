namespace RushHour;

/// <summary>A vehicle of a board: its first cell (the left one, or the bottom one), its length in cells, its axis and its look.</summary>
public readonly record struct Vehicle(int col, int row, int length, bool horizontal, string look)
{
    public bool IsRed => look == Boards.Red;
}

/// <summary>One board: the vehicles where they stand at the start; the red car always drives out to the right.</summary>
public sealed record Board(string name, Vehicle[] vehicles);

/// <summary>
/// The boards of the mission, on a grid of <see cref="Size"/> by <see cref="Size"/> cells with the exit at
/// the right end of row <see cref="ExitRow"/>. The first is the lesson: nothing in the red car's way.
/// The others go from one car to move to a few, each small enough for a five-year-old.
/// </summary>
public static class Boards
{
    public const int Size = 6;

    /// <summary>Counted from the bottom row, 0.</summary>
    public const int ExitRow = 3;

    public const string Red = "red";

    private static Vehicle R(int col) => new(col, ExitRow, 2, true, Red);

    private static Vehicle Car(int col, int row, bool horizontal, string look) => new(col, row, 2, horizontal, look);

    private static Vehicle Truck(int col, int row, bool horizontal, string look) => new(col, row, 3, horizontal, look);

    public static readonly Board Start = new("Start", new[]
    {
        R(0),
        Car(1, 0, true, "blue"),
        Truck(4, 0, false, "green"),
    });

    public static readonly Board[] Easy =
    {
        new("OneUp", new[] { R(0), Car(3, 3, false, "blue"), Car(0, 0, true, "yellow") }),
        new("OneDown", new[] { R(1), Truck(4, 1, false, "green"), Car(0, 5, true, "blue") }),
        new("UpAndDown", new[] { R(0), Car(2, 2, false, "yellow"), Car(4, 3, false, "blue") }),
        new("TruckAndCar", new[] { R(0), Truck(3, 3, false, "green"), Car(2, 1, true, "blue") }),
        new("RoofOnTop", new[] { R(0), Car(2, 3, false, "blue"), Car(3, 2, false, "yellow"), Car(2, 5, true, "purple") }),
        new("Squeeze", new[] { R(1), Truck(3, 1, false, "green"), Car(4, 3, false, "yellow"), Car(3, 0, true, "blue"), Car(4, 5, true, "purple") }),
        new("Garage", new[] { R(0), Car(2, 3, false, "purple"), Truck(2, 5, true, "green"), Car(5, 2, false, "blue"), Car(3, 1, true, "yellow") }),
        new("RushHour", new[] { R(0), Truck(2, 1, false, "green"), Car(4, 3, false, "blue"), Car(3, 5, true, "yellow"), Car(4, 1, true, "purple"), Car(0, 0, true, "blue") }),
    };
}
