using Roomcraft.Engine.Raylib;

namespace Roomcraft.GpuProbe;

internal static class ServicesPicture
{
    public static bool Make(RaylibHost host, string path) => host.SaveScreenshot(path);
}
