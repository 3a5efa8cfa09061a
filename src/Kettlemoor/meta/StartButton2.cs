using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The first scene's continue gate: the button opens no earlier than five seconds after the scene.</summary>
public class StartButton2 : Script
{
    public Button nggbtn = null!;
    public Text clicktoC = null!;
    public float ct = 5f;

    public override void Start()
    {
        nggbtn.Interactable = false;
        clicktoC.GameObject.SetActive(false);
        ct = 5f;
    }

    public override void Update()
    {
        ct -= Time.DeltaTime;
        if (ct < 0f)
        {
            nggbtn.Interactable = true;
            clicktoC.GameObject.SetActive(true);
        }
    }
}
