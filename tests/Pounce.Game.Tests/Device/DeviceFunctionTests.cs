/*
 * Exercises small helper functions by calling each one and reading the resulting state back. The
 * pure ones (layer masks, connection, platform) are called directly. The rest run on a TestHost, a
 * local engine that a using declaration disposes when the test ends. Tests usually create objects
 * on the host, call one helper and assert. Asserts made without a step in between prove an
 * immediate effect, while deferred effects are read only after Step or StepUntil. File tests work
 * inside a temporary folder that is disposed the same way.
 */
using CommonUtils;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;

namespace Pounce.Game.Tests.Device;

public sealed class DeviceFunctionTests
{
    /// <summary>
    /// Loads a scene to which the builder adds nothing, so a test works with the objects it creates
    /// itself. The caller owns the returned host and must dispose it.
    /// </summary>
    private static TestHost Host()
    {
        var host = new TestHost();
        host.LoadScene(_ => { });
        return host;
    }

    /// <summary>
    /// The mask is 1 + 256 = 257, with bits 0 and 8 set. Layer 40 counts as set because C# uses
    /// only the low five bits of an int shift count: 40 &amp; 31 = 8. A layer above 31 therefore
    /// wraps around instead of failing.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(0, true)]
    [InlineData(40, true)]
    public void IsLayerReadsTheMaskBitModulo32(int layer, bool set) => Assert.Equal(set, ((1 << 0) | (1 << 8)).IsLayer(layer));

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void IsConnected(NetworkReachability reachability, bool connected) => Assert.Equal(connected, reachability.IsConnected());

    /// <summary>
    /// The two answers are not opposites: a Linux player is neither mobile nor an editor.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, true, false)]
    [InlineData(RuntimePlatform.LinuxEditor, false, true)]
    [InlineData(RuntimePlatform.WindowsEditor, false, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, false)]
    public void PlatformTests(RuntimePlatform platform, bool mobile, bool editor)
        => Assert.Equal((mobile, editor), (platform.IsMobile(), platform.IsEditor()));

    [Fact]
    public void DestroyAllChildrenEmptiesAtOnceWhileDestroyChildrenWaitsForTheFrameEnd()
    {
        using var host = Host();
        var a = host.Create("a");
        var b = host.Create("b");
        for (var i = 0; i < 3; i++)
        {
            host.Create("a" + i).Transform.SetParent(a.Transform);
            host.Create("b" + i).Transform.SetParent(b.Transform);
        }
        a.Transform.DestroyAllChildren();
        Utilities.DestroyChildren(b.Transform);
        // These two asserts have to come before Step. Here the counts are 0 and 3, which tells the
        // immediate call from the deferred one; after a frame both would read 0.
        Assert.Equal(0, a.Transform.ChildCount);
        Assert.Equal(3, b.Transform.ChildCount);
        host.Step();
        Assert.Equal(0, b.Transform.ChildCount);
    }

    [Fact]
    public void BoundsOfAnObjectWithoutRenderersAreTheEmptyBoxAtTheOrigin()
    {
        using var host = Host();
        var go = host.Create("away");
        // Moved off the origin, so that a box centred on the object's own position could not pass
        // for the expected zero box.
        go.Transform.Position = new Vector3(5, 6, 7);
        var bounds = Utilities.GetBounds(go);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (bounds.Center, bounds.Size));
        // A null object is accepted too and gives a box centred on zero rather than an exception.
        Assert.Equal(Vector3.Zero, Utilities.GetBounds((GameObject?)null).Center);
    }

    [Fact]
    public void FindDeepChildSearchesBreadthFirstFromTheParentItself()
    {
        // Builds two branches under Root. Child, attached first, leads through Holder to a Target
        // three levels down, and Sibling holds another Target two levels down. A depth-first
        // search would meet the deeper one first, so getting the shallow one back proves the
        // search goes level by level.
        using var host = Host();
        var root = host.Create("Root");
        var child = host.Create("Child");
        child.Transform.SetParent(root.Transform);
        var deep = host.Create("Target");
        var deeper = host.Create("Holder");
        deeper.Transform.SetParent(child.Transform);
        deep.Transform.SetParent(deeper.Transform);
        var sibling = host.Create("Sibling");
        sibling.Transform.SetParent(root.Transform);
        var shallow = host.Create("Target");
        shallow.Transform.SetParent(sibling.Transform);

        Assert.Same(shallow.Transform, Utilities.FindDeepChild(root.Transform, "Target"));
        // The starting transform is itself a candidate, so a caller looking only for descendants
        // can get the parent back.
        Assert.Same(root.Transform, Utilities.FindDeepChild(root.Transform, "Root"));
        // Names are compared with case, and a search without a match returns null.
        Assert.Null(Utilities.FindDeepChild(root.Transform, "target"));
    }

    [Fact]
    public void AudioIs3DOnlyWhenFully3D()
    {
        using var host = Host();
        var source = host.Create("s").AddComponent<AudioSource>();
        source.SpatialBlend = 0.5f;
        Assert.False(source.Is3D());
        // With an argument the method is a setter: true writes a blend of exactly 1, the value at
        // which the reading overload answers true. The half blend above does not count as 3D.
        source.Is3D(true);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.True(source.Is3D());
    }

    [Fact]
    public void TextureExtensions()
    {
        using var host = Host();
        // The name matters here because the exception message at the end quotes it.
        var texture = new Texture2D(2, 2) { Name = "Shot" };
        Assert.True(texture.IsSupported(".PNG"));
        Assert.False(texture.IsSupported(".gif"));
        // 0x89 is the first byte of the PNG signature, so this shows the format really follows the
        // extension.
        Assert.Equal(0x89, texture.Encode(".png")[0]);
        // Every extension it calls supported encodes.
        foreach (var extension in new[] { ".png", ".jpg", ".JPEG", ".tga", ".exr" })
        {
            Assert.True(texture.IsSupported(extension));
            Assert.NotEmpty(texture.Encode(extension));
        }
        // 0x76 is the first byte of the OpenEXR magic number.
        Assert.Equal(0x76, texture.Encode(".exr")[0]);
        var e = Assert.Throws<TextureExtensionNotSupportedException>(() => texture.Encode(".gif"));
        Assert.Equal("Can't encode Shot to .gif because it is not supported.", e.Message);
    }

    [Fact]
    public void RectSidesMoveOneOffsetEach()
    {
        using var host = Host();
        var rect = host.Create("r").GetRectTransform();
        rect.OffsetMin = new Vector2(1, 2);
        rect.OffsetMax = new Vector2(3, 4);
        rect.SetLeft(10);
        rect.SetRight(20);
        // SetLeft writes the X of OffsetMin as given, while SetRight negates its argument, because
        // the right inset is measured inwards: 20 becomes an OffsetMax.X of -20. The Y values 2
        // and 4 stay as they were.
        Assert.Equal((new Vector2(10, 2), new Vector2(-20, 4)), (rect.OffsetMin, rect.OffsetMax));
    }

    [Fact]
    public void OpeningAFolderHandsOverAFileUrlAndAMissingFolderIsRefused()
    {
        using var host = Host();
        using var folder = new PlayerDataFixtures.TempFolder();
        // Taken before anything is opened and read afterwards, so it relies on the backend adding
        // to this same list.
        var opened = ((NullPlatformBackend)host.Runtime.GetModule<PlatformModule>()!.Backend).OpenedUrls;
        // The refusal returns false and logs a warning. It must also open nothing, which the
        // single entry expected in the list further down confirms.
        Assert.False(CommonUtil.OpenDirectory(Path.Combine(folder.Path, "missing")));
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("does not exist"));
        // The space makes the plain path differ from its URL, where "a b" has to appear as
        // "a%20b".
        var spaced = Directory.CreateDirectory(Path.Combine(folder.Path, "a b;c")).FullName;
        Assert.True(CommonUtil.OpenDirectory(spaced));
        Assert.Equal(new Uri(spaced).AbsoluteUri, Assert.Single(opened));
        Assert.Contains("a%20b", opened[0]);
    }

    [Fact]
    public void SharingAnImageSavesItToThePicturesFolderAndOpensIt()
    {
        using var host = Host();
        using var folder = new PlayerDataFixtures.TempFolder();
        var image = folder.File("shot.png");
        File.WriteAllBytes(image, [1, 2, 3]);
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block even when an assert throws. If there was none, setting null removes
        // the variable again.
        var previous = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", folder.File("Pictures"));
        try
        {
            var saved = ImageShare.Share(image, "title", "message");
            // The copy goes to a subfolder named after the product and keeps the file name of the
            // source.
            Assert.Equal(Path.Combine(folder.Path, "Pictures", Application.ProductName, "shot.png"), saved);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(saved!));
            var opened = ((NullPlatformBackend)host.Runtime.GetModule<PlatformModule>()!.Backend).OpenedUrls;
            // The folder that holds the copy is opened, not the image itself.
            Assert.Equal(new Uri(Path.GetDirectoryName(saved)!).AbsoluteUri, Assert.Single(opened));
            // A source file that does not exist gives null instead of an exception.
            Assert.Null(ImageShare.Share(folder.File("none.png"), "t", "m"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", previous);
        }
    }

    /// <summary>
    /// Has one public field and one public property, so that the copy test covers both kinds of
    /// member.
    /// </summary>
    public sealed class Copied : Behaviour
    {
        public int number;
        public string Label { get; set; } = string.Empty;
    }

    [Fact]
    public void CopyComponentCopiesPublicFieldsAndProperties()
    {
        using var host = Host();
        var from = host.Create("from").AddComponent<Copied>();
        from.number = 7;
        from.Label = "seven";
        var target = host.Create("target");
        var copy = Utilities.CopyComponent(from, target);
        Assert.Same(target, copy.GameObject);
        Assert.Equal((7, "seven"), (copy.number, copy.Label));
        // The target keeps its own name: copying the component's members must not carry the name
        // "from" over to the new owner.
        Assert.Equal("target", copy.GameObject.Name);
    }
}

public sealed class SharedPropertyTests
{
    [Fact]
    public void PlayerDataReadsBackAndMissingKeysGiveEmptyValues()
    {
        // The test makes no connect call, so the local player has to store and return its data
        // without one.
        using var client = new Pounce.Multiplayer.NetworkClient();
        var player = client.LocalPlayer;
        // A missing key gives the default of the requested type, 0 for int and null for string, so
        // a caller cannot tell a missing number from a stored 0.
        Assert.Equal(0, player.GetPlayerData<int>("sc"));
        Assert.Null(player.GetPlayerData<string>("sk"));
        Assert.True(player.SetPlayerData("sc", 120));
        Assert.True(player.SetPlayerData("sk", "skin_1"));
        Assert.Equal(120, player.GetPlayerData<int>("sc"));
        Assert.Equal("skin_1", player.GetPlayerData<string>("sk"));
        // The stored value keeps its type. Asking for the int 120 as a string throws rather than
        // converting it.
        Assert.Throws<InvalidCastException>(() => player.GetPlayerData<string>("sc"));
    }
}

public sealed class RenderingShortcutTests
{
    [Fact]
    public void CutKeepsThePixelsOfTheRectangle()
    {
        using var host = new Pounce.Testing.TestHost();
        var texture = new Texture2D(4, 3);
        // Each pixel carries its own coordinates, x in red and y in green as tenths, so a pixel
        // read after the cut tells where it came from.
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, new Color(x / 10f, y / 10f, 0, 1));
        texture.Cut(1, 1, 2, 2);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The new (0, 0) is the old (1, 1): 0.1 × 255 = 25.5, stored as 26. The new (1, 1) is the
        // old (2, 2): 0.2 × 255 = 51.
        Assert.Equal(new Color32(26, 26, 0, 255), (Color32)texture.GetPixel(0, 0));
        Assert.Equal(new Color32(51, 51, 0, 255), (Color32)texture.GetPixel(1, 1));
        // Cut changes the texture in place, so the same rectangle no longer fits: 1 + 2 = 3
        // exceeds the new width of 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Cut(1, 1, 2, 2));
    }

    [Fact]
    public void AddMaterialAppendsToTheRenderersOwnList()
    {
        using var host = new Pounce.Testing.TestHost();
        host.LoadScene(_ => { });
        var renderer = host.Create("r").AddComponent<MeshRenderer>();
        var shared = new Material("shared", Color.White);
        renderer.SharedMaterials = [shared];
        renderer.AddMaterial(new Material("extra", Color.Black));
        var materials = renderer.SharedMaterials;
        Assert.Equal(2, materials.Length);
        // Slot 0 no longer holds the shared material, so AddMaterial gives the renderer its own
        // instance. AddSharedMaterial, tested at the end, keeps the very same objects.
        Assert.NotSame(shared, materials[0]);
        Assert.Equal("extra", materials[1]!.Name);
    }
}

public sealed class ContactFunctionTests
{
    /// <summary>
    /// Collects what the contacts report while the host steps, so the test can assert after the
    /// landing.
    /// </summary>
    private sealed class Probe : Behaviour, ICollisionEnterHandler
    {
        public GameLogic.World.Hitable? Hit;
        public bool TouchedACat;

        public void OnCollisionEnter(in Collision collision)
        {
            // Keeps the first hitable found and stops looking once there is one. The flag below
            // only ever turns on, so a single contact with a character would stay visible.
            Hit ??= collision.GetHitable();
            TouchedACat |= collision.IsCharacter();
        }
    }

    [Fact]
    public void A_contact_and_a_collider_find_their_hitable_and_character()
    {
        using var host = new TestHost();
        Probe? probe = null;
        Collider? floor = null, catPart = null;
        GameLogic.Character.CharacterRootController? cat = null;
        host.LoadScene(b =>
        {
            // The Hitable sits on the parent and the collider on its child, so the lookup has to
            // climb the hierarchy. The cat below is built the same way, with its controller on the
            // root and its collider on Body.
            var prop = b.Create("Prop");
            prop.AddComponent<GameLogic.World.Hitable>().id = "prop";
            var top = b.Create("Top", prop.Transform);
            floor = top.AddComponent<BoxCollider>();
            floor.Transform.LocalScale = new Vector3(4f, 0.2f, 4f);
            top.IsStatic = true;
            var ball = b.Create("Ball");
            ball.Transform.Position = new Vector3(0f, 1f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
            ball.AddComponent<Rigidbody>();
            probe = ball.AddComponent<Probe>();
            var catRoot = b.Create("Cat");
            // Ten units aside, so the ball falling at the origin meets the prop and not the cat.
            catRoot.Transform.Position = new Vector3(10f, 0f, 0f);
            cat = catRoot.AddComponent<GameLogic.Character.CharacterRootController>();
            catPart = b.Create("Body", catRoot.Transform).AddComponent<SphereCollider>();
        });
        host.StepUntil(() => probe!.Hit is not null, "the ball landing on the prop", 240);

        Assert.Equal("prop", probe!.Hit!.id);
        Assert.False(probe.TouchedACat);
        Assert.Same(probe.Hit, floor.GetHitable());
        Assert.True(catPart.IsCharacter());
        Assert.False(floor.IsCharacter());
        // Removes the controller within the call, so the next assert needs no step. It shows that
        // IsCharacter looks for the controller each time it is asked.
        EngineObject.DestroyImmediate(cat!);
        Assert.False(catPart.IsCharacter());
    }

    [Fact]
    public void AddSharedMaterial_appends_to_the_shared_list()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var renderer = host.Create("r").AddComponent<MeshRenderer>();
        var first = new Material("First", Color.White);
        var second = new Material("Second", Color.Red);
        renderer.SharedMaterial = first;
        CommonExtensions.AddSharedMaterial(renderer, second);
        Assert.Equal([first, second], renderer.SharedMaterials);
    }
}
