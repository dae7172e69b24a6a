using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Builds the gallery list when the scene starts: copies of the item template, one per thumbnail, go into the
/// containers (list pages) in order, numbered through all of them, each opening the image
/// <see cref="galleryPath"/> + its two-digit number. Only the first page is left shown.
/// </summary>
public class GallerySetup : Component
{
    public SceneObject? galleryItemTemplate;
    public string galleryPath = "Galeria/";
    public Transform[] imagesParents = [];
    public int[] numberOfImagesPerParent = [];
    public Sprite[] images = [];

    public List<GalleryItem> galleryItems { get; } = new();
    public int tempSetupNum { get; private set; }

    protected override void OnFirstFrame()
    {
        tempSetupNum = 0;
        if (galleryItemTemplate == null) return;
        for (int i = 0; i < imagesParents.Length; i++)
        {
            var parent = imagesParents[i];
            if (parent == null) continue;
            int count = i < numberOfImagesPerParent.Length ? numberOfImagesPerParent[i] : 0;
            for (int n = 0; n < count; n++)
            {
                if (tempSetupNum >= images.Length)
                {
                    World.Log.Warning($"GallerySetup on '{SceneObject.Path}' has {images.Length} thumbnail(s) for more items: item {tempSetupNum + 1} is not made");
                    break;
                }
                var item = World.Copy(galleryItemTemplate, parent).GetComponent<GalleryItem>();
                if (item == null) break;
                if (item.itemImage != null) item.itemImage.Sprite = images[tempSetupNum];
                galleryItems.Add(item);
                item.galleryImageToOpen = galleryPath + GalleryData.Number(tempSetupNum + 1);
                item.SetupButton();
                tempSetupNum++;
            }
            parent.SceneObject.SetActive(false);
        }
        if (imagesParents.Length > 0 && imagesParents[0] != null) imagesParents[0].SceneObject.SetActive(true);
    }
}
