namespace Peekhaven.Photos;

/// <summary>Where a taken photo goes next: the system's share sheet, or on the desktop the pictures folder.</summary>
public interface IShareSheet
{
    void Share(string filePath);
}
