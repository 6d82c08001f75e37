using Pounce.Engine;

namespace CommonUtils;

/// <summary>Hands an image to the system. On the desktop the image is saved to the user's pictures folder and that folder is opened.</summary>
public static class ImageShare
{
    /// <summary>
    /// Copies the image into the pictures folder (under the game's name) and opens the folder. Title and
    /// message belong to a phone's share sheet and have no use here. Returns the saved file, or null when
    /// the image is missing or cannot be copied.
    /// </summary>
    public static string? Share(string path, string title, string message)
    {
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
        {
            Log.Warning($"There is no image at '{path}' to share.");
            return null;
        }
        var folder = PicturesFolder();
        try
        {
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, Path.GetFileName(path));
            if (!string.Equals(Path.GetFullPath(path), Path.GetFullPath(target), StringComparison.Ordinal))
                File.Copy(path, target, overwrite: true);
            CommonUtil.OpenDirectory(folder);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The image could not be saved to '{folder}': {e.Message}");
            return null;
        }
    }

    /// <summary>$XDG_PICTURES_DIR, else the system's pictures folder, else ~/Pictures; with the product's name below it.</summary>
    public static string PicturesFolder()
    {
        var root = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root)) root = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(root, Application.ProductName);
    }
}
