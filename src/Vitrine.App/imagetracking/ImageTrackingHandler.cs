using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>A target event: the target's category and element (found only; -1 otherwise) and the tracked image's transform.</summary>
public delegate void ImageTrackingHandler(int categoryIndex, int elementIndex, Transform? trackerTransf);
