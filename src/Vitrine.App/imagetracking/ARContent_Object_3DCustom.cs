using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The house with removable parts. Every element shows the house itself; the element picks which of the roof,
/// the two floors and the street are shown: 0 opens the roof, 1 also takes the upper floor off, 3 leaves the
/// house alone, anything else shows it whole.
/// </summary>
public class ARContent_Object_3DCustom : ARContent_Object
{
    public SceneObject? house;
    public SceneObject? roof;
    public SceneObject? floor_1;
    public SceneObject? floor_2;
    public SceneObject? street;

    public Handler3DTouch? handler3D { get; private set; }

    protected override void CreationStep()
    {
        base.CreationStep();
        Show(true, true, true, true);
        handler3D = GetComponent<Handler3DTouch>();
    }

    public override void Initialize(int index, Transform? trackerTransf)
    {
        base.Initialize(index, trackerTransf);
        if (handler3D != null)
        {
            handler3D.ResetRot();
            handler3D.ResetScale();
        }
        switch (index)
        {
            case 0: Show(roofOn: false, floor2On: true, floor1On: true, streetOn: true); break;
            case 1: Show(roofOn: false, floor2On: false, floor1On: true, streetOn: true); break;
            case 3: Show(roofOn: false, floor2On: false, floor1On: false, streetOn: false); break;
            default: Show(true, true, true, true); break;
        }
    }

    private void Show(bool roofOn, bool floor2On, bool floor1On, bool streetOn)
    {
        if (roof != null) roof.SetActive(roofOn);
        if (floor_2 != null) floor_2.SetActive(floor2On);
        if (floor_1 != null) floor_1.SetActive(floor1On);
        if (street != null) street.SetActive(streetOn);
    }
}
