/*
 * Calls WavFile.RegisterLoader from a module initializer, which the runtime runs once without any
 * explicit call.
 */
using System.Runtime.CompilerServices;

namespace Hushfire.Engine;

internal static class AudioModule
{
#pragma warning disable CA2255 // the engine registers its own file kinds when it loads
    [ModuleInitializer]
    internal static void Init() => WavFile.RegisterLoader();
#pragma warning restore CA2255
}
