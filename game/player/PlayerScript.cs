using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The emoji: runs clockwise around the track, turns at the corners, jumps outward on a
/// tap, leaves a trail, and ends the run when it meets a zombie unshielded.
/// </summary>
public partial class PlayerScript : Behaviour
{
    private const string SkinFolderA = "ACust/";
    private const string SkinFolderB = "BCust/";
    private const string SkinFolderC = "CCust/";
    private const string SkinFolderD = "DCust/";

    public Sprite? deathSprite;
    private Vector2 vect;
    private float rlimit;
    private float llimit;
    private float dlimit;
    private float ulimit;
    private float error;
    private Quaternion target = Quaternion.Identity;
    private float tiltAngle;
    private float smooth;
    private float quat;
    private float valX = 4.5f;
    private float valY = 1.5f;
    private bool lastr;
    private float span;
    private float span2;
    private bool jumpr;
    private bool unu;
    private bool doi;
    private bool trei;
    private bool patru;
    private bool f;
    public GameObject? canv;
    public GameObject? sob;
    private GameObject? sobjf;
    public GameObject? go;

    public override void Start()
    {
        jumpRate = 0.0012f;
        error = 0.015f;
        sr = GetComponent<SpriteRenderer>();
        sr!.Sprite = Resources.LoadSprite(SkinPath(SavedSkinName()));
        speed = 0;
        rlimit = 5.5f;
        llimit = -5.5f;
        dlimit = -2.5f;
        ulimit = 2.5f;
        first = true;
        second = true;
        third = true;
        // The dead run's leg must not count as entered: the run controller reads the zone before this emoji's first step.
        z1 = false;
        z2 = false;
        z3 = false;
        z4 = false;
        lastr = true;
        tiltAngle = 0;
        smooth = 10000;
        quat = 4.4f;
        interval = 0.65f;
        f = true;
        unu = true;
        doi = true;
        trei = true;
        patru = true;
        jumpr = false;
        Life = 1;
    }

    public override void Update()
    {
        if (pause)
        {
            speed = 0;
            jump = 0;
        }
        LeaveTrail();
        var current = sr!.Sprite;
        if (current != oldSprite && current != deathSprite)
            oldSprite = current;
        ReportScoreAchievements();
        MovementRotationCycle();
    }

    /// <summary>A trail particle made at the emoji and left behind where it was made; faded ones are reused.</summary>
    private void LeaveTrail()
    {
        var particle = Scene.CloneReusing(go!, Transform);
        particle.Transform.SetParent(null, keepWorldPose: true);
    }

    private static string? SavedSkinName()
    {
        if (SaveLoadScript.LoadSkin() is { } skin)
            return skin.spr;
        Log.Info("The skin file holds no skin; wearing the default skin");
        return SaveLoadScript.DefaultSkinName();
    }

    /// <summary>The top level first, then the catalogue folders; the last folder is taken untested.</summary>
    private static string SkinPath(string? name)
    {
        if (Resources.LoadSprite(name) is not null)
            return name!;
        if (Resources.LoadSprite(SkinFolderA + name) is not null)
            return SkinFolderA + name;
        if (Resources.LoadSprite(SkinFolderB + name) is not null)
            return SkinFolderB + name;
        if (Resources.LoadSprite(SkinFolderC + name) is not null)
            return SkinFolderC + name;
        return SkinFolderD + name;
    }
}
