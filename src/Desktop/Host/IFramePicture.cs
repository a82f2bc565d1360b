namespace OrbitRally.Desktop.Host;

/// <summary>The picture a frame has drawn so far, before it is shown.</summary>
public interface IFramePicture
{
    /// <summary>Saves it as a PNG at <paramref name="path"/>; false after a log line saying why it could not.</summary>
    bool Save(string path);
}
