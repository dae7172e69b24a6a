namespace Vitrine.App;

/// <summary>Flat content (a picture, a panel) on the tracked image: the base behaviour as it is.</summary>
public class ARContent_Object_2D : ARContent_Object
{
}
