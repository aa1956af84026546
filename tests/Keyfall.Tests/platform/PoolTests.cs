/*
 * Tests how object pools are filled, grown and reused. A pool is keyed by its template path and
 * makes its objects from the factory registered under that path.
 */
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.platform;

public class PoolTests
{
    const string PATH = "Templates/SingleTile";

    [Fact]
    public void PoolGrowsOneAtATimeWhenFewerThanTwoAreFree()
    {
        using var host = new HeadlessHost();
        Templates.Register(PATH, () => new GameObject());
        Pools.Init(PATH, 3);
        // A second Init for the same path changes nothing: neither tops up the pool to 50 nor adds
        // to the 3.
        Pools.Init(PATH, 50);
        Assert.Equal(3, Pools.MadeCount(PATH));

        var a = Pools.Get(PATH);
        Assert.Equal((3, 2), (Pools.MadeCount(PATH), Pools.FreeCount(PATH)));
        Assert.True(a.activeInHierarchy);
        Assert.Equal(PATH, a.name);

        Pools.Get(PATH); // 2 free → none made, 1 left
        Assert.Equal((3, 1), (Pools.MadeCount(PATH), Pools.FreeCount(PATH)));
        Pools.Get(PATH); // 1 free → one more made first
        Assert.Equal((4, 1), (Pools.MadeCount(PATH), Pools.FreeCount(PATH)));

        Pools.Return(a);
        Assert.False(a.activeInHierarchy);
        Assert.Equal(2, Pools.FreeCount(PATH));
        // Another object is free too, so this shows that the one returned last is handed out
        // first.
        Assert.Same(a, Pools.Get(PATH));
    }

    [Fact]
    public void GetWithoutAPoolMakesOne()
    {
        using var host = new HeadlessHost();
        Templates.Register(PATH, () => new GameObject());
        // Only the template is registered; the first Get sets up the pool itself.
        Assert.NotNull(Pools.Get(PATH));
        Assert.True(Pools.Exists(PATH));
    }
}
