using System.Globalization;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Steps through a list of stage objects, one shown at a time, wrapping after the last, with a counter label
/// ("STAGE 01" for the first) and a visual quad that can be shown and hidden.
/// </summary>
public class StageController : Component
{
    public SceneObject? quadVisualizer;
    public SceneObject[] stages = [];
    public Label? label_Stage;

    /// <summary>The last stage position: the number of stages minus 1.</summary>
    public int stage_Max { get; private set; }

    /// <summary>The stage shown now; -1 before the first frame.</summary>
    public int stage_Current { get; private set; } = -1;

    protected override void OnFirstFrame()
    {
        stage_Max = stages.Length - 1;
        quadVisualizer?.SetActive(false);
        stage_Current = -1;
        NextStage();
    }

    public void NextStage()
    {
        if (stages.Length == 0)
        {
            World.Log.Warning($"StageController on '{SceneObject.Path}' has no stages.");
            return;
        }
        stage_Current = stage_Current + 1 > stage_Max ? 0 : stage_Current + 1;
        for (int i = 0; i < stages.Length; i++) stages[i]?.SetActive(false);
        stages[stage_Current]?.SetActive(true);
        if (label_Stage != null) label_Stage.Text = "STAGE " + (stage_Current + 1).ToString("00", CultureInfo.InvariantCulture);
    }

    public void ToggleQuad()
    {
        if (quadVisualizer != null) quadVisualizer.SetActive(!quadVisualizer.ActiveInHierarchy);
    }
}
