using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Tests.Content;

internal static class ContentFixture
{
    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>A host over a fixture folder with this assembly's test classes whitelisted.</summary>
    public static HeadlessHost Host(string name)
    {
        ProbeBehaviour.Log.Clear();
        return HeadlessHost.Create(Path(name), new[] { typeof(TestItemData).Assembly });
    }
}
