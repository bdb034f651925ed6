// Engine and game state is process-wide, so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Desktop.Tests
{
    static class TestDefaults
    {
        // Windows draw with the app's font, as the app sets it; the data folder stays the test's own.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Apply() => Engine.Assets.DefaultFontPath = "Fonts/DejaVuSans";
    }
}
