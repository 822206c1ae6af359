namespace Skylorn.Game.Tests.Profile;

/// <summary>
/// The game started on a damaged profile, as a child would start it: a real profile cut at every
/// byte and seeded random mutations of it. Never a crash; after the start there is a profile that
/// loads; a file that could not be used is kept aside byte for byte; one that could keeps its stars.
/// </summary>
public class ProfileFaultTests : ProfileTestBase
{
    public static TheoryData<string> Damage => new() { "cut at every byte", "seeded mutations" };

    private static IEnumerable<(string what, byte[] bytes)> Files(string damage)
    {
        var original = ProfileFixtures.Reference();
        if (damage == "cut at every byte")
        {
            for (var length = 0; length < original.Length; length++)
            {
                yield return ($"cut at {length}", original[..length]);
            }
            yield break;
        }
        var random = new Random(19);
        for (var round = 0; round < 300; round++)
        {
            var bytes = (byte[])original.Clone();
            var edits = random.Next(1, 6);
            for (var e = 0; e < edits; e++)
            {
                switch (random.Next(3))
                {
                    case 0:
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                        break;
                    case 1:
                        // A length or a count made huge: the four bytes of an int at a random place.
                        var at = random.Next(bytes.Length - 4);
                        BitConverter.GetBytes(random.Next(2) == 0 ? int.MaxValue : random.Next()).CopyTo(bytes, at);
                        break;
                    default:
                        var cut = random.Next(bytes.Length);
                        bytes = bytes[..cut].Concat(bytes[(cut + 1)..]).ToArray();
                        break;
                }
            }
            yield return ($"mutation {round}", bytes);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_start_on_a_damaged_profile_never_crashes_and_leaves_a_profile_that_loads(string damage)
    {
        var kept = 0;
        var aside = 0;
        foreach (var (what, bytes) in Files(damage))
        {
            if (Directory.Exists(Saves))
            {
                Directory.Delete(Saves, recursive: true);
            }
            Directory.CreateDirectory(Saves);
            File.WriteAllBytes(ProfilePath, bytes);
            var readable = ProfileReader.Read(bytes).Ok;
            ManagerUser.ResetForTests();

            var user = ManagerUser.DataLoad();

            Assert.True(ManagerUser.READY, what);
            Assert.Null(ProfileRules.Check(user));
            ManagerUser.DataSave();
            var onDisk = ProfileReader.ReadFile(ProfilePath);
            Assert.True(onDisk.Ok, $"{what}: after the start the profile does not load: {onDisk.Error}");
            var setAside = Directory.GetFiles(Saves, "*.bad-*");
            if (readable)
            {
                kept++;
                Assert.Empty(setAside);
            }
            else
            {
                aside++;
                Assert.Equal(2000, user.starsAmount);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(setAside)));
            }
        }
        Assert.True(aside > 0, "no damaged file was set aside");
        if (damage == "seeded mutations")
        {
            Assert.True(kept > 0, "no mutated file was read at all");
        }
    }
}
