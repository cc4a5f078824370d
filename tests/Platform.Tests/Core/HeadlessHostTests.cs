/*
 * Runs the engine through HeadlessHost and checks that rendering work leaves the native graphics
 * library out of the process, and that the host's options can be read back through LaunchArgs and
 * App.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Core;

public class HeadlessHostTests
{
    [Fact]
    public void Headless_frames_with_cameras_meshes_textures_and_texts_never_load_the_native_graphics_library()
    {
        // The block closes the host before the modules are listed, so a load during shutdown would
        // be caught as well.
        using (var host = new HeadlessHost())
        {
            new SceneObject("Camera").AddComponent<Camera>();
            var cube = Primitives.Create(PrimitiveType.Cube);
            cube.Transform.Position = new Vector3(2f, 0f, 6f);
            var material = new Material(ShaderLibrary.Lit);
            var texture = new Texture2D(4, 4, TextureFormat.R8, mipmaps: true);
            texture.Apply(makeNoLongerReadable: true);
            material.MainTexture = texture;
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = material;
            new SceneObject("Title").AddComponent<ScreenText>().Text = "Title";
            host.Step(3);
            Assert.True(App.IsHeadless);
        }

        // The list covers the whole test process, not just this host, so a raylib load by another
        // test that ran earlier in the same process would also fail this one.
        var modules = Process.GetCurrentProcess().Modules.Cast<ProcessModule>().Select(m => m.ModuleName);
        Assert.DoesNotContain(modules, m => m.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_host_hands_launch_arguments_and_screen_size_to_the_game()
    {
        using var host = new HeadlessHost(new HostOptions { Args = new[] { "-perf", "--frames" }, Width = 800, Height = 600 });

        Assert.Equal(new[] { "-perf", "--frames" }, LaunchArgs.All);
        Assert.Equal((800, 600), (App.ScreenWidth, App.ScreenHeight));

        App.Quit();
        Assert.True(host.QuitRequested);
    }
}
