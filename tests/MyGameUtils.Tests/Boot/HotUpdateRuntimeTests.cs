using PlatformStandIns;

namespace MyGameUtils.Tests.Boot;

public sealed class HotUpdateRuntimeTests : IDisposable
{
    /// <summary>
    /// Shared by several tests and by the rows below, so it must not be changed in place.
    /// </summary>
    static readonly byte[] RealImage = File.ReadAllBytes(typeof(HotUpdateRuntime).Assembly.Location);

    public HotUpdateRuntimeTests() => HotUpdateRuntime.Reset();

    public void Dispose() => HotUpdateRuntime.Reset();

    // Names only: a row holding an assembly would be copied whole by the test discovery for every row.
    public static TheoryData<string, MetadataResult> Images => new()
    {
        { "a real assembly", MetadataResult.Success },
        { "null", MetadataResult.NoImage },
        { "empty", MetadataResult.NoImage },
        { "text", MetadataResult.NotAnAssemblyImage },
        { "a bare DOS header", MetadataResult.NotAnAssemblyImage },
        { "the first kilobyte of an assembly", MetadataResult.NotAnAssemblyImage },
        { "an assembly with its metadata zeroed", MetadataResult.NotAnAssemblyImage },
    };

    static byte[]? Image(string what) => what switch
    {
        "a real assembly" => RealImage,
        "null" => null,
        "empty" => [],
        "text" => "not an assembly"u8.ToArray(),
        "a bare DOS header" => [(byte)'M', (byte)'Z', .. new byte[126]],
        "the first kilobyte of an assembly" => RealImage[..1024],
        "an assembly with its metadata zeroed" => ZeroTail(RealImage),
        _ => throw new ArgumentOutOfRangeException(nameof(what), what, "no such image"),
    };

    /// <summary>
    /// Keeps the first 512 bytes and clears the rest: of a 4096-byte image, bytes 0 to 511 stay and
    /// 3584 become zero. The length is unchanged, so a check of size or leading bytes alone would
    /// accept it.
    /// </summary>
    static byte[] ZeroTail(byte[] image)
    {
        // Clearing works in place, and without the copy it would ruin RealImage for the other
        // tests.
        var copy = (byte[])image.Clone();
        Array.Clear(copy, 512, copy.Length - 512);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Images))]
    public void Registration_accepts_only_real_assembly_images(string what, MetadataResult expected)
    {
        Assert.True(expected == HotUpdateRuntime.RegisterMetadata(Image(what), MetadataMode.SuperSet), what);
        Assert.Equal(expected == MetadataResult.Success ? 1 : 0, HotUpdateRuntime.Registered.Count);
    }

    [Fact]
    public void A_registered_image_is_recorded_once_by_its_assembly_name()
    {
        Assert.Equal(MetadataResult.Success, HotUpdateRuntime.RegisterMetadata(RealImage, MetadataMode.SuperSet));
        Assert.Equal(MetadataResult.AlreadyRegistered, HotUpdateRuntime.RegisterMetadata(RealImage, MetadataMode.Exact));
        Assert.Equal(MetadataResult.UnknownMode, HotUpdateRuntime.RegisterMetadata(RealImage, (MetadataMode)9));

        var entry = Assert.Single(HotUpdateRuntime.Registered);
        Assert.Equal(("Platform", RealImage.Length, MetadataMode.SuperSet), (entry.AssemblyName, entry.ImageLength, entry.Mode));
    }

    [Fact]
    public void Logic_loaded_from_bytes_is_a_new_assembly_whose_entry_is_found()
    {
        var builtIn = typeof(GameLauncher).Assembly;
        var logic = HotUpdateRuntime.LoadAssembly(File.ReadAllBytes(builtIn.Location));

        Assert.NotSame(builtIn, logic);
        Assert.Equal("HotUpdate", logic.GetName().Name);
        Assert.Equal("", logic.Location);
        Assert.Same(logic, Assert.Single(HotUpdateRuntime.LoadedFromBytes));
        // The built-in assembly has a GameLauncher too, so the declaring assembly is compared to
        // prove that the lookup used the loaded copy.
        var entry = HotUpdateRuntime.FindStaticMethod(logic, "GameLauncher", "AddGameLauncher");
        Assert.Equal(logic, entry.DeclaringType!.Assembly);

        Assert.Throws<TypeLoadException>(() => HotUpdateRuntime.FindStaticMethod(logic, "NoSuchType", "AddGameLauncher"));
        Assert.Throws<MissingMethodException>(() => HotUpdateRuntime.FindStaticMethod(logic, "GameLauncher", "NoSuchMethod"));
        Assert.Throws<BadImageFormatException>(() => HotUpdateRuntime.LoadAssembly("junk"u8.ToArray()));
        // Loading by name returns the assembly already in the process, whereas loading by bytes
        // made a second one.
        Assert.Same(builtIn, HotUpdateRuntime.LoadAssembly("HotUpdate"));
    }

    [Fact]
    public void Unloaded_logic_leaves_the_list_and_its_load_context_is_collected()
    {
        var context = LoadAndUnload(out bool unloaded);

        Assert.True(unloaded);
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
        // Unloading is cooperative: the context goes once nothing refers to it and the collector
        // has run, which can take several rounds. The loop stops early on success and gives up
        // after 50.
        for (int i = 0; context.IsAlive && i < 50; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(context.IsAlive, "the load context was not released");
        Assert.False(HotUpdateRuntime.Unload(typeof(GameLauncher).Assembly), "the build's own logic is not unloaded");
    }

    // Apart, so that no local of the test's own frame keeps the logic alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LoadAndUnload(out bool unloaded)
    {
        var logic = HotUpdateRuntime.LoadAssembly(File.ReadAllBytes(typeof(GameLauncher).Assembly.Location), collectible: true);
        HotUpdateRuntime.FindStaticMethod(logic, "GameLauncher", "AddGameLauncher");
        var context = new WeakReference(System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(logic));
        unloaded = HotUpdateRuntime.Unload(logic);
        return context;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_is_collectible_only_when_asked_and_unloading_either_takes_it_out_of_force(bool collectible)
    {
        byte[] image = File.ReadAllBytes(typeof(GameLauncher).Assembly.Location);
        // Reset between tests sets it back.
        HotUpdateRuntime.CollectibleLoads = collectible;

        var first = HotUpdateRuntime.LoadAssembly(image);
        Assert.Equal(collectible, System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(first)!.IsCollectible);

        Assert.True(HotUpdateRuntime.Unload(first));
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
        Assert.False(HotUpdateRuntime.Unload(first), "unloaded twice");

        // The same logic loaded again is a new assembly, the only one in force.
        var second = HotUpdateRuntime.LoadAssembly(image);
        Assert.NotSame(first, second);
        Assert.Same(second, Assert.Single(HotUpdateRuntime.LoadedFromBytes));
    }

    [Fact]
    public void An_entry_that_throws_surfaces_its_own_exception()
    {
        var method = typeof(ThrowingEntry).GetMethod(nameof(ThrowingEntry.Run))!;
        // Assert.Throws wants the exact type, so a TargetInvocationException around the entry's
        // exception would fail here.
        Assert.Equal("from the entry", Assert.Throws<InvalidOperationException>(() => HotUpdateRuntime.InvokeStatic(method, "x")).Message);
    }

}

public static class ThrowingEntry
{
    /// <summary>
    /// Must stay public, since GetMethod without binding flags finds public methods only.
    /// </summary>
    public static void Run(string _) => throw new InvalidOperationException("from the entry");
}
