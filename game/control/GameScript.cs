/*
 * Start caches the camera's colour, position and rotation and arms the four legs; Update then
 * drives every frame. While startGame is set, Update first advances the opening flight, which ends
 * by setting beginGame, the flag the first leg's batch waits for. The spawning and effect passes
 * run during the opening too, and whenever no effect is running the effect pass eases the camera
 * back to the cached values.
 */
using System.Numerics;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>
/// The run controller, on the main camera: prepares every run when the game scene starts,
/// flies the camera in from the menu, then each frame releases spawn batches and runs the
/// timed item effects.
/// </summary>
public partial class GameScript : Behaviour
{
    public const string AdvertisingGameId = "4170358";

    public GameObject? walker1;
    public GameObject? walker2;
    public GameObject? zombie;
    public Transform? zSpawn1Up;
    public Transform? zSpawn2Up;
    public Transform? zSpawn3Up;
    public Transform? zSpawn4Up;
    public Transform? zSpawn1Down;
    public Transform? zSpawn2Down;
    public Transform? zSpawn3Down;
    public Transform? zSpawn4Down;
    public Transform? zSpawnRight;
    public Transform? zSpawnLeft;
    public GameObject? poop;
    public Transform? playerTrans;
    public GameObject? gun;
    public GameObject? olight;
    public GameObject? lantern;
    public GameObject? bere;
    public GameObject? acadea;
    public GameObject? scut;
    public GameObject? pistol;
    public GameObject? inghe;
    public GameObject? gogo;
    public GameObject? canvas;
    public GameObject? inGameCanvas;

    private bool ok1;
    private bool ok2;
    /// <summary>
    /// True while the first leg is armed: releasing its batch clears it, and a frame with the
    /// player off the leg sets it again, so one stay gives one batch.
    /// </summary>
    private bool enter1;
    private bool enter2;
    private bool enter3;
    private bool enter4;
    private Camera? cam;
    private Vector3 vect;
    private Quaternion quat;
    /// <summary>
    /// Game time at which the effects end: a pick-up at 20 moves it to 28, as the interval is 8.
    /// </summary>
    private float span;
    private float interval;
    private float spanLoli;
    private float intervalLoli;
    private Color oldColor;
    private Vector3 oldVect;
    private Quaternion oldQuat;
    private float camRotation;
    private float trigInd;
    private GameObject? iObj;
    private GameObject? gobj;
    private GameObject? lobj;
    private float[] choose1 = [];
    private float[] choose2 = [];
    private GameObject? background;

    public override void Start()
    {
        Scene.KeepOnLoad(Scene.Find("Audio")!);
        Advertising.Client.Initialize(AdvertisingGameId, false);
        custCanv = Resources.LoadTemplate("CustCan");
        // The day's run flies in at once; any other run waits for the menu's play button.
        startGame = DailyRun.On;
        if (startGame)
            RunStart.Mark(GameObject.World!);
        beginGame = false;
        GameTime.TargetFrameRate = 60;
        luat = false;
        choose1 = PickUps.DrawWeights();
        // Obstacle weights, zombie then poop, 10 and 12 of 22: a draw of 0.5 gives 11, which
        // passes the 10 and lands on poop.
        choose2 = [10, 12];
        cam = Scene.FindWithTag(Tags.MainCamera)!.GetComponent<Camera>();
        oldColor = cam!.BackgroundColor;
        // Only X and Y are eased back to; the reset keeps the current Z, so it does not undo the
        // opening flight.
        oldVect = Transform.Position;
        oldQuat = Transform.Rotation;
        intervalLoli = 0.1f;
        interval = 8;
        camRotation = 0;
        trigInd = 0;
        enter1 = true;
        enter2 = true;
        enter3 = true;
        enter4 = true;
        gone = false;
        score = 0;
    }

    public override void Update()
    {
        if (startGame)
            OpeningStep();
        SpawningPass();
        EffectPass();
    }

    private void OpeningStep()
    {
        background = Scene.Find("BlackBackground");
        Scene.FindWithTag(Tags.MainCamera)!.Transform.Translate(Vector3.UnitZ * (9 * GameTime.DeltaTime));
        Scene.Find("CloudSpawner")!.Transform.Translate(Vector3.UnitZ * (7 * GameTime.DeltaTime));
        var image = background!.GetComponent<UiImage>()!;
        // The fade is a fixed step per frame, while the moves above scale with the frame's
        // duration.
        image.Color = image.Color.WithAlpha(image.Color.a - 0.002f);
        var z = Scene.FindWithTag(Tags.MainCamera)!.Transform.Position.Z;
        if ((double)z > -10.2)
        {
            // Left set, this would run again next frame and clone another in-game canvas.
            startGame = false;
            beginGame = true;
            Log.Info("The run begins");
            PlayerScript.speed = 0.045f;
            Scene.Destroy(canvas);
            Scene.Clone(inGameCanvas!);
            if (DailyRun.On)
                Scene.Clone(Scenes.DailyLine.Template);
        }
    }
}
