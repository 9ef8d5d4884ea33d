namespace Norvane.Engine;

/// <summary>A video file the content names: played from its path.</summary>
public sealed class VideoClip(string name, string path)
{
    public string Name { get; set; } = name;

    /// <summary>Where the file is (a file path).</summary>
    public string OriginalPath { get; } = path;
}

/// <summary>Where a video player takes its video from.</summary>
public enum VideoSource
{
    VideoClip,
    Url,
}
