using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// A drag-to-scroll row of slides laid side by side in the world: dragged with one finger or the mouse, it
/// glides on after release, slows down, and then brings the slide nearest the centre to the centre with a
/// constant acceleration. Slides shrink and fade with their distance from the centre. Pointers are taken onto
/// the slides' plane through the main camera.
/// </summary>
public class ScrollingSystem : Behaviour
{
    /// <summary>A snap ends once the snapped slide is this close to the centre.</summary>
    public const float SnapTolerance = 0.15f;

    public GameObject[] SlidePrefabs = [];
    public float FocusedSlideScale = 1f;
    public float UnfocusedSlideScale = 0.5f;

    /// <summary>Glide deceleration, world units per second per second.</summary>
    public float Damping = 1f;

    /// <summary>Seconds to bring the nearest slide to the centre.</summary>
    public float SnapTime = 1f;

    public float AlphaOutOrder = 1f;

    /// <summary>World x of the first slide.</summary>
    public float offset;

    public int length;
    public GameObject[] Slides = [];
    public Vector2 originalScale;
    public GameObject? ToBeSnapSlide;
    public Vector2[] originalPosArrangement = [];
    public Vector2[] originalSclArrangement = [];
    public Vector2 mousePosition;
    public Vector2 initialMousePosition;
    public bool inBwy;
    public bool isDrawerGrabbed;
    public Vector2 screenSize;
    public float speed;
    public float timeTakenToDrag;
    public float TEMPspeed;
    public bool TEMPsimulateInertia;
    public bool TEMPisSnap;
    public float retardation;
    public float displacement;

    protected override void Awake()
    {
        length = SlidePrefabs.Length;
        screenSize = ScreenToWorld(new Vector2(Screen.width, Screen.height));
        Slides = new GameObject[length];
        originalPosArrangement = new Vector2[length];
        originalSclArrangement = new Vector2[length];
        for (int j = 0; j < length; j++)
        {
            GameObject slide = Instantiate(SlidePrefabs[j]);
            slide.SetActive(true);
            slide.transform.position = new Vector3((slide.transform.localScale.X * j) + offset, 0f, 0f);
            slide.transform.SetParent(transform, true);
            Slides[j] = slide;
        }
        if (length > 0)
            originalScale = new Vector2(Slides[0].transform.localScale.X, Slides[0].transform.localScale.Y);
        for (int i = 0; i < length; i++)
            originalSclArrangement[i] = new Vector2(Slides[i].transform.localScale.X, Slides[i].transform.localScale.Y);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        (Vector2 pointer, bool down, bool held, bool up) = Pointer();
        mousePosition = ScreenToWorld(pointer);
        inBwy = MathF.Abs(mousePosition.Y) <= originalScale.Y / 2f;

        if (!isDrawerGrabbed && inBwy && down)
        {
            for (int i = 0; i < length; i++)
                originalPosArrangement[i] = Position(i);
            initialMousePosition = mousePosition;
            isDrawerGrabbed = true;
            timeTakenToDrag = 0f;
        }

        if (isDrawerGrabbed && held)
        {
            var delta = new Vector2(mousePosition.X - initialMousePosition.X, 0f);
            for (int i = 0; i < length; i++)
                SetPosition(i, originalPosArrangement[i] + delta);
            timeTakenToDrag += dt;
        }

        if (isDrawerGrabbed && up)
        {
            isDrawerGrabbed = false;
            speed = timeTakenToDrag > 0f ? (mousePosition.X - initialMousePosition.X) / timeTakenToDrag : 0f;
            TEMPspeed = speed;
            TEMPsimulateInertia = true;
            TEMPisSnap = false;
        }

        if (TEMPsimulateInertia && speed != 0f)
        {
            speed -= Damping * dt * MathF.Sign(speed);
            if (MathF.Sign(speed) == -MathF.Sign(TEMPspeed))
            {
                speed = 0f;
                TEMPsimulateInertia = false;
            }
            else
            {
                TEMPspeed = speed;
            }
        }

        if (TEMPisSnap)
        {
            SnapStep(dt);
        }
        else if (MathF.Abs(speed) <= 0.01f)
        {
            BeginSnap();
            SnapStep(dt);
        }

        for (int i = 0; i < length; i++)
            SetPosition(i, Position(i) + new Vector2(speed * dt, 0f));

        for (int i = 0; i < length; i++)
            ScaleAndFade(i);
    }

    /// <summary>The scale factor of a slide at world x: focused at the centre, unfocused at half the screen's width away, not clamped.</summary>
    public float InterpolateScale(float x)
    {
        float a = screenSize.X == 0f ? 0f : MathF.Abs(x) / (screenSize.X * 0.5f);
        return (UnfocusedSlideScale * a) + (FocusedSlideScale * (1f - a));
    }

    private void BeginSnap()
    {
        ToBeSnapSlide = null;
        float best = float.MaxValue;
        for (int i = 0; i < length; i++)
        {
            float x = MathF.Abs(Position(i).X);
            if (x < best)
            {
                best = x;
                ToBeSnapSlide = Slides[i];
            }
        }
        if (ToBeSnapSlide is null)
            return;
        displacement = ToBeSnapSlide.transform.position.X;
        retardation = SnapTime > 0f ? 2f * displacement / (SnapTime * SnapTime) : 0f;
        TEMPisSnap = true;
    }

    private void SnapStep(float dt)
    {
        if (!ToBeSnapSlide.Alive())
            return;
        speed -= retardation * dt;
        float x = ToBeSnapSlide.transform.position.X;
        // A long snap arrives fast enough to step over the tolerance band in one frame, so crossing the
        // centre ends it too; the next snap takes up the remainder from rest.
        if (MathF.Abs(x) < SnapTolerance || MathF.Sign(x) == -MathF.Sign(displacement))
        {
            TEMPisSnap = false;
            speed = 0f;
        }
    }

    private void ScaleAndFade(int i)
    {
        GameObject slide = Slides[i];
        float s = InterpolateScale(slide.transform.position.X);
        slide.transform.localScale = new Vector3(s * originalSclArrangement[i].X, s * originalSclArrangement[i].Y, 0f);
        if (slide.GetComponent<MeshRenderer>() is { } renderer)
        {
            Material m = renderer.material;
            float alpha = MathF.Pow(Math.Clamp(s, 0f, 1f), AlphaOutOrder);
            m.color = m.color with { a = alpha };
            m.transparent = alpha < 1f;
        }
    }

    private Vector2 Position(int i)
    {
        Vector3 p = Slides[i].transform.position;
        return new Vector2(p.X, p.Y);
    }

    private void SetPosition(int i, Vector2 p)
    {
        Transform t = Slides[i].transform;
        t.position = new Vector3(p.X, p.Y, t.position.Z);
    }

    /// <summary>The first finger when there is one, else the mouse's first button.</summary>
    private static (Vector2 position, bool down, bool held, bool up) Pointer()
    {
        if (Input.touchCount > 0)
        {
            Touch t = Input.GetTouch(0);
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            return (t.position, t.phase == TouchPhase.Began, !ended, ended);
        }
        return (Input.mousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0));
    }

    /// <summary>A screen point on the slides' plane, through the main camera; the screen point itself without one.</summary>
    private Vector2 ScreenToWorld(Vector2 screen)
    {
        Camera? cam = Camera.main;
        if (cam is null)
            return screen;
        float depth = Vector3.Dot(transform.position - cam.transform.position, cam.transform.forward);
        Vector3 w = cam.ScreenToWorldPoint(new Vector3(screen, depth));
        return new Vector2(w.X, w.Y);
    }
}
