namespace Vitrine.App;

/// <summary>
/// One row of the gallery catalogue, set once by its constructor. The default value is the empty row: all
/// strings absent, both numbers 0.
/// </summary>
public readonly struct GalleryData
{
    /// <summary>The image's unique key; the last two characters of a series key are its number.</summary>
    public readonly string key;

    /// <summary>The image's folder, relative, used verbatim as a prefix ("Galeria/"); ends in "/" when not empty.</summary>
    public readonly string path;

    /// <summary>The image's number in its series, from 1; also its file name ("01.jpg").</summary>
    public readonly int index;

    /// <summary>How many images the series has.</summary>
    public readonly int index_max;

    /// <summary>The caption.</summary>
    public readonly string obj_name;

    public GalleryData(string key, string path, int index, int index_max, string obj_name)
    {
        this.key = key;
        this.path = path;
        this.index = index;
        this.index_max = index_max;
        this.obj_name = obj_name;
    }

    /// <summary>The image's number as file and resource names write it: at least two digits.</summary>
    public static string Number(int index) => index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => $"{key} ({path}{Number(index)}, {index}/{index_max}): {obj_name}";
}

/// <summary>The column positions of the catalogue table.</summary>
public enum GalleryDataColumn
{
    KEY = 0,
    PATH = 1,
    INDEX = 2,
    INDEX_MAX = 3,
    OBJ_NAME = 4,
}

/// <summary>The gallery's image-change event: the key of the image now on screen.</summary>
public delegate void ChangedImageHandler(string key);
