using System.Buffers.Binary;
using System.Text;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Profile;

/// <summary>Byte-by-byte builder for MS-NRBF test files, independent of the game's own writer.</summary>
internal sealed class Nrbf
{
    private readonly List<byte> bytes = new();

    public Nrbf B(params byte[] values)
    {
        bytes.AddRange(values);
        return this;
    }

    public Nrbf I(int value)
    {
        Span<byte> span = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(span, value);
        bytes.AddRange(span.ToArray());
        return this;
    }

    /// <summary>A length-prefixed string: 7-bit varint of the UTF-8 byte count, then the bytes.</summary>
    public Nrbf S(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        var n = (uint)utf8.Length;
        while (n >= 0x80)
        {
            bytes.Add((byte)(n | 0x80));
            n >>= 7;
        }
        bytes.Add((byte)n);
        bytes.AddRange(utf8);
        return this;
    }

    /// <summary>BinaryObjectString record.</summary>
    public Nrbf Str(int id, string value) => B(0x06).I(id).S(value);

    /// <summary>MemberReference record.</summary>
    public Nrbf Ref(int id) => B(0x09).I(id);

    public Nrbf Null() => B(0x0A);

    public Nrbf Bools(params bool[] values)
    {
        foreach (var v in values)
        {
            bytes.Add(v ? (byte)1 : (byte)0);
        }
        return this;
    }

    public byte[] ToArray() => bytes.ToArray();
}

/// <summary>
/// Profiles laid out record for record as the reference serialiser writes a User: header, library,
/// the User class with member types, inline member values, the list, the album flags, the list's
/// items, message end.
/// </summary>
internal static class ProfileFixtures
{
    public const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string ListType =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>Pictures 0..14 won, the rest locked.</summary>
    public static bool[] WonUpTo14() => Enumerable.Range(0, 45).Select(i => i <= 14).ToArray();

    /// <summary>
    /// The reference profile: language "la", three games of which the last repeats the second as a
    /// string reference, one spare slot in the list as a single null.
    /// </summary>
    public static byte[] Reference() => Build();

    public static User ReferenceUser() => new()
    {
        Language = "la",
        FirstTime = false,
        FirstMission = true,
        Muted = true,
        difficulty = 2,
        starsAmount = 1234,
        lastDayQuiz = 17,
        gamesCompleted = new List<string> { "TicTacToe", "Pipes", "Pipes" },
        puzzleLock = WonUpTo14(),
        puzzleCount = 14,
    };

    /// <summary>
    /// A profile with a null language: the ids shift down by one, and five games leave three spare
    /// slots, written as one run of nulls.
    /// </summary>
    public static byte[] NullLanguage()
    {
        var n = new Nrbf();
        Header(n, "User", ListType);
        n.Null()                                // Language
            .B(1, 1, 0)                         // FirstTime, FirstMission, Muted
            .I(0).I(0).I(-1)                    // difficulty, starsAmount, lastDayQuiz
            .Ref(3).Ref(4)                      // gamesCompleted, puzzleLock
            .I(11);                             // puzzleCount
        StandardList(n, id: 3, itemsId: 5, size: 5);
        n.B(0x0F).I(4).I(45).B(0x01).Bools(new bool[45]);
        n.B(0x11).I(5).I(8)
            .Str(6, "Maze").Str(7, "Runner").Str(8, "Dodger").Str(9, "Helicopter").Str(10, "Pipes")
            .B(0x0D, 3);
        return n.B(0x0B).ToArray();
    }

    public static User NullLanguageUser() => new()
    {
        Language = null,
        FirstTime = true,
        FirstMission = true,
        Muted = false,
        difficulty = 0,
        starsAmount = 0,
        lastDayQuiz = -1,
        gamesCompleted = new List<string> { "Maze", "Runner", "Dodger", "Helicopter", "Pipes" },
        puzzleLock = new bool[45],
        puzzleCount = 11,
    };

    /// <summary>A first-run profile: Spanish, 2000 stars, an empty list whose backing array has no slots.</summary>
    public static byte[] FirstRun()
    {
        var n = new Nrbf();
        Header(n, "User", ListType);
        n.Str(3, "es").B(1, 1, 0).I(1).I(2000).I(-1).Ref(4).Ref(5).I(11);
        StandardList(n, id: 4, itemsId: 6, size: 0);
        n.B(0x0F).I(5).I(45).B(0x01).Bools(new bool[45]);
        n.B(0x11).I(6).I(0);
        return n.B(0x0B).ToArray();
    }

    public static User FirstRunUser() => new() { Language = "es" };

    /// <summary>
    /// The reference profile with any part swapped out, for damaged and edited files. Each hook
    /// writes one whole piece in place of the reference one.
    /// </summary>
    public static byte[] Build(
        string className = "User",
        string listType = ListType,
        Action<Nrbf>? language = null,
        int difficulty = 2,
        int starsAmount = 1234,
        int lastDayQuiz = 17,
        int puzzleCount = 14,
        Action<Nrbf>? listMember = null,
        Action<Nrbf>? lockMember = null,
        Action<Nrbf>? list = null,
        Action<Nrbf>? lockArray = null,
        Action<Nrbf>? items = null)
    {
        var n = new Nrbf();
        Header(n, className, listType);
        (language ?? (x => x.Str(3, "la")))(n);
        n.B(0, 1, 1).I(difficulty).I(starsAmount).I(lastDayQuiz);
        (listMember ?? (x => x.Ref(4)))(n);
        (lockMember ?? (x => x.Ref(5)))(n);
        n.I(puzzleCount);
        (list ?? (x => StandardList(x, id: 4, itemsId: 6, size: 3, listType)))(n);
        (lockArray ?? (x => x.B(0x0F).I(5).I(45).B(0x01).Bools(WonUpTo14())))(n);
        (items ?? (x => x.B(0x11).I(6).I(4).Str(7, "TicTacToe").Str(8, "Pipes").Ref(8).Null()))(n);
        return n.B(0x0B).ToArray();
    }

    public static void Header(Nrbf n, string className, string listType)
    {
        n.B(0x00).I(1).I(-1).I(1).I(0);
        n.B(0x0C).I(2).S(Library);
        n.B(0x05).I(1).S(className).I(10);
        foreach (var name in new[]
                 {
                     "Language", "FirstTime", "FirstMission", "Muted", "difficulty", "starsAmount",
                     "lastDayQuiz", "gamesCompleted", "puzzleLock", "puzzleCount",
                 })
        {
            n.S(name);
        }
        n.B(0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x03, 0x07, 0x00); // string, 6 primitives, system class, primitive array, primitive
        n.B(0x01, 0x01, 0x01, 0x08, 0x08, 0x08).S(listType).B(0x01, 0x08); // Boolean x3, Int32 x3, list type, Boolean, Int32
        n.I(2);
    }

    public static void StandardList(Nrbf n, int id, int itemsId, int size, string listType = ListType)
    {
        n.B(0x04).I(id).S(listType).I(3).S("_items").S("_size").S("_version")
            .B(0x06, 0x00, 0x00)   // string array, primitive, primitive
            .B(0x08, 0x08)         // Int32, Int32
            .Ref(itemsId).I(size).I(size);
    }
}

/// <summary>
/// A fresh data folder, a quiet log that tests can read, a known device and a reset profile
/// manager for every test.
/// </summary>
public abstract class ProfileTestBase : IDisposable
{
    private readonly string oldSystemLanguage = Device.SystemLanguage;
    private readonly string oldCultureName = Device.CultureName;
    private readonly bool oldToConsole = Log.ToConsole;

    protected ProfileTestBase()
    {
        Root = Path.Combine(Path.GetTempPath(), "skylorn-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppData.DataPath = Root;
        Log.ToConsole = false;
        Log.Line += OnLine;
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        ManagerUser.ResetForTests();
    }

    protected string Root { get; }

    protected string Saves => Path.Combine(Root, "Saves");

    protected string ProfilePath => Path.Combine(Saves, "UserInfoSkylorn.binary");

    protected List<(string Level, string Message)> Lines { get; } = new();

    protected bool Logged(string level, string message) => Lines.Contains((level, message));

    private void OnLine(string level, string message) => Lines.Add((level, message));

    public void Dispose()
    {
        Log.Line -= OnLine;
        Log.ToConsole = oldToConsole;
        Device.SystemLanguage = oldSystemLanguage;
        Device.CultureName = oldCultureName;
        ManagerUser.ResetForTests();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    internal static void AssertSameUser(User expected, User actual)
    {
        Assert.Equal(expected.Language, actual.Language);
        Assert.Equal(expected.FirstTime, actual.FirstTime);
        Assert.Equal(expected.FirstMission, actual.FirstMission);
        Assert.Equal(expected.Muted, actual.Muted);
        Assert.Equal(expected.difficulty, actual.difficulty);
        Assert.Equal(expected.starsAmount, actual.starsAmount);
        Assert.Equal(expected.lastDayQuiz, actual.lastDayQuiz);
        Assert.Equal(expected.gamesCompleted, actual.gamesCompleted);
        Assert.Equal(expected.puzzleLock, actual.puzzleLock);
        Assert.Equal(expected.puzzleCount, actual.puzzleCount);
    }
}
