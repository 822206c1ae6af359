using System.Text;

/// <summary>
/// Writes a <see cref="User"/> in MS-NRBF, record for record as the serialiser that made the first
/// profiles wrote it, so a profile from any build of the game and one from this writer read alike.
/// </summary>
public static class ProfileWriter
{
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    // Always the .NET Framework form, whatever runtime writes it: that is what existing files carry.
    public const string ListTypeName =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public const string ClassName = "User";

    /// <summary>The members in file order, which is the field order of <see cref="User"/>.</summary>
    public static readonly IReadOnlyList<string> MemberNames = new[]
    {
        "Language", "FirstTime", "FirstMission", "Muted", "difficulty",
        "starsAmount", "lastDayQuiz", "gamesCompleted", "puzzleLock", "puzzleCount",
    };

    private const int RootId = 1;
    private const int LibraryId = 2;

    private enum Record : byte
    {
        SerializedStreamHeader = 0x00,
        SystemClassWithMembersAndTypes = 0x04,
        ClassWithMembersAndTypes = 0x05,
        BinaryObjectString = 0x06,
        MemberReference = 0x09,
        ObjectNull = 0x0A,
        MessageEnd = 0x0B,
        BinaryLibrary = 0x0C,
        ObjectNullMultiple256 = 0x0D,
        ObjectNullMultiple = 0x0E,
        ArraySinglePrimitive = 0x0F,
        ArraySingleString = 0x11,
    }

    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    private enum PrimitiveType : byte
    {
        Boolean = 1,
        Int32 = 8,
    }

    public static byte[] Write(User user)
    {
        var stream = new MemoryStream(1024);
        using (var w = new Writer(stream))
        {
            w.WriteAll(user);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The backing array's length for a list grown one item at a time (0, then 4, doubling), which is
    /// what the serialiser sees; past the readers' limit the exact count is written instead.
    /// </summary>
    internal static int ItemsLength(int count)
    {
        if (count == 0)
        {
            return 0;
        }
        var length = 4;
        while (length < count)
        {
            length *= 2;
        }
        return length > ProfileRules.MaxArrayLength ? count : length;
    }

    private sealed class Writer : IDisposable
    {
        private readonly BinaryWriter w;

        // Equal strings are written once and referred to afterwards, as the serialiser does for a shared instance.
        private readonly Dictionary<string, int> stringIds = new(StringComparer.Ordinal);
        private int nextId = LibraryId + 1;

        public Writer(Stream stream)
        {
            // BinaryWriter's strings are exactly MS-NRBF's: a 7-bit varint byte count, then UTF-8.
            w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        }

        public void Dispose() => w.Dispose();

        public void WriteAll(User user)
        {
            Put(Record.SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            Put(Record.BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            Put(Record.ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(MemberNames.Count);
            foreach (var name in MemberNames)
            {
                w.Write(name);
            }
            Put(BinaryType.String);
            for (var i = 0; i < 6; i++)
            {
                Put(BinaryType.Primitive);
            }
            Put(BinaryType.SystemClass);
            Put(BinaryType.PrimitiveArray);
            Put(BinaryType.Primitive);
            Put(PrimitiveType.Boolean);
            Put(PrimitiveType.Boolean);
            Put(PrimitiveType.Boolean);
            Put(PrimitiveType.Int32);
            Put(PrimitiveType.Int32);
            Put(PrimitiveType.Int32);
            w.Write(ListTypeName);
            Put(PrimitiveType.Boolean);
            Put(PrimitiveType.Int32);
            w.Write(LibraryId);

            if (user.Language == null)
            {
                Put(Record.ObjectNull);
            }
            else
            {
                PutString(user.Language);
            }
            w.Write(user.FirstTime);
            w.Write(user.FirstMission);
            w.Write(user.Muted);
            w.Write(user.difficulty);
            w.Write(user.starsAmount);
            w.Write(user.lastDayQuiz);
            var listId = user.gamesCompleted == null ? 0 : PutReference();
            var lockId = user.puzzleLock == null ? 0 : PutReference();
            w.Write(user.puzzleCount);

            // Referenced objects follow in the order they were referred to; the list's backing
            // array is referred to only inside the list, so it comes after the album flags.
            var itemsId = 0;
            if (user.gamesCompleted != null)
            {
                Put(Record.SystemClassWithMembersAndTypes);
                w.Write(listId);
                w.Write(ListTypeName);
                w.Write(3);
                w.Write("_items");
                w.Write("_size");
                w.Write("_version");
                Put(BinaryType.StringArray);
                Put(BinaryType.Primitive);
                Put(BinaryType.Primitive);
                Put(PrimitiveType.Int32);
                Put(PrimitiveType.Int32);
                itemsId = PutReference();
                w.Write(user.gamesCompleted.Count);
                w.Write(user.gamesCompleted.Count);
            }

            if (user.puzzleLock != null)
            {
                Put(Record.ArraySinglePrimitive);
                w.Write(lockId);
                w.Write(user.puzzleLock.Length);
                Put(PrimitiveType.Boolean);
                foreach (var flag in user.puzzleLock)
                {
                    w.Write(flag);
                }
            }

            if (user.gamesCompleted != null)
            {
                var items = user.gamesCompleted;
                var length = Math.Max(ItemsLength(items.Count), items.Count);
                Put(Record.ArraySingleString);
                w.Write(itemsId);
                w.Write(length);
                var nulls = 0;
                for (var i = 0; i < length; i++)
                {
                    var item = i < items.Count ? items[i] : null;
                    if (item == null)
                    {
                        nulls++;
                        continue;
                    }
                    PutNulls(nulls);
                    nulls = 0;
                    PutString(item);
                }
                PutNulls(nulls);
            }

            Put(Record.MessageEnd);
        }

        private void Put(Record record) => w.Write((byte)record);

        private void Put(BinaryType type) => w.Write((byte)type);

        private void Put(PrimitiveType type) => w.Write((byte)type);

        private int PutReference()
        {
            var id = nextId++;
            Put(Record.MemberReference);
            w.Write(id);
            return id;
        }

        private void PutString(string value)
        {
            if (stringIds.TryGetValue(value, out var id))
            {
                Put(Record.MemberReference);
                w.Write(id);
                return;
            }
            id = nextId++;
            stringIds[value] = id;
            Put(Record.BinaryObjectString);
            w.Write(id);
            w.Write(value);
        }

        private void PutNulls(int count)
        {
            if (count == 0)
            {
                return;
            }
            if (count == 1)
            {
                Put(Record.ObjectNull);
            }
            else if (count < 256)
            {
                Put(Record.ObjectNullMultiple256);
                w.Write((byte)count);
            }
            else
            {
                Put(Record.ObjectNullMultiple);
                w.Write(count);
            }
        }
    }
}
