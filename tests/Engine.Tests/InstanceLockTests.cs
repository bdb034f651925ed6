/*
 * Checks that InstanceLock admits one holder per folder, using a fresh temporary folder for each
 * test.
 */
namespace Engine.Tests;

public sealed class InstanceLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A failed delete must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_holder_of_one_folder_is_refused_until_the_first_lets_go()
    {
        var first = InstanceLock.TryAcquire(dir);
        Assert.NotNull(first);
        // Even within one process the second attempt returns null at once.
        Assert.Null(InstanceLock.TryAcquire(dir));

        first.Dispose();
        using var again = InstanceLock.TryAcquire(dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void Another_folder_is_another_lock()
    {
        using var a = InstanceLock.TryAcquire(dir);
        // A nested folder counts as separate, although its parent is locked.
        using var b = InstanceLock.TryAcquire(Path.Combine(dir, "other"));
        Assert.NotNull(a);
        Assert.NotNull(b);
    }
}
