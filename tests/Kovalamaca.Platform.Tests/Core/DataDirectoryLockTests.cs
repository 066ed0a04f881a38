/*
 * Checks that DataDirectoryLock holds the directories it is given until it is disposed, and that a
 * second holder learns of the clash from HeldElsewhere and not from an exception.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

public class DataDirectoryLockTests
{
    [Fact]
    public void A_held_directory_is_refused_until_its_holder_lets_go()
    {
        using var a = new TempDir();
        using var b = new TempDir();
        using (var first = DataDirectoryLock.Acquire([a.Path, b.Path]))
        {
            Assert.Null(first.HeldElsewhere);
            using var second = DataDirectoryLock.Acquire([b.Path]);
            Assert.Equal(Path.GetFullPath(b.Path), second.HeldElsewhere);
        }
        using var again = DataDirectoryLock.Acquire([a.Path, b.Path]);
        Assert.Null(again.HeldElsewhere);
    }

    [Fact]
    public void A_directory_that_cannot_be_made_blocks_nothing()
    {
        using var root = new TempDir();
        var file = Path.Combine(root.Path, "a-file");
        File.WriteAllText(file, "");
        // Nothing can be created below a plain file; that path, null and the empty string are all
        // passed over.
        using var l = DataDirectoryLock.Acquire([Path.Combine(file, "data"), null, ""]);
        Assert.Null(l.HeldElsewhere);
    }
}
