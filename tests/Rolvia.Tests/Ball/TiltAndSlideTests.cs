/*
 * Exercises the tilt and finger-slide controls, partly through pure functions and partly through
 * components running in a BallHost. LockDirectionAt, LockDirection and Classify are called
 * directly with numbers. The component tests set the fake acceleration or pointer, advance frames
 * and then read the axes, the stick or the static camera flags. Platform and stored preferences
 * have to be set before the gyroscope's first frame, because that is when it decides whether to
 * stay active and loads its sensitivity and offsets.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using KPlatform = Kelnort.Rolvia.Platform;

namespace Rolvia.Tests.Balls;

public class TiltAndSlideTests
{
    /// <summary>
    /// Columns are the angle in degrees, then the expected horizontal and vertical parts for length
    /// 1. Positive angles lean left, hence the negative h. Each 45-degree sector includes its upper
    /// bound but not its lower one: 22.5 is still straight up and 22.6 diagonal, while -22.5 is
    /// diagonal and -22.4 straight up.
    /// </summary>
    public static TheoryData<float, float, float> LockAngles => new()
    {
        { 0f, 0f, 1f },
        { 22.5f, 0f, 1f },            // the bound itself still snaps straight
        { 22.6f, -0.707f, 0.707f },
        { 67.5f, -0.707f, 0.707f },
        { 90f, -1f, 0f },
        { 157.5f, -0.707f, -0.707f },
        { 157.6f, 0f, -1f },
        { -157.5f, 0f, -1f },
        { -157.4f, 0.707f, -0.707f },
        { -90f, 1f, 0f },
        { -22.5f, 0.707f, 0.707f },
        { -22.4f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(LockAngles))]
    public void Direction_lock_snaps_to_eight_directions_keeping_the_length(float alpha, float h, float v)
    {
        // Length 2 instead of 1 shows that the input's length is carried over: 22.6 degrees must
        // give about (-1.414, 1.414).
        var (sh, sv) = GyroController.LockDirectionAt(alpha, 2f);
        Assert.Equal(2f * h, sh, 5);
        Assert.Equal(2f * v, sv, 5);
    }

    [Fact]
    public void Direction_lock_measures_the_angle_from_up_toward_the_left()
    {
        // Builds a unit vector leaning 22.6 degrees to the left, about (-0.384, 0.923). It lies
        // just past the 22.5 bound, so a swapped sign or axis would land in another sector.
        float a = 22.6f * MathUtil.Deg2Rad;
        var (h, v) = GyroController.LockDirection(-MathF.Sin(a), MathF.Cos(a));
        Assert.Equal(-0.707f, h, 4);
        Assert.Equal(0.707f, v, 4);
        // A zero vector has no angle, and must come back as zero rather than as a snapped
        // direction.
        Assert.Equal((0f, 0f), GyroController.LockDirection(0f, 0f));
    }

    [Fact]
    public void Gyroscope_takes_itself_out_on_desktop_and_initialises_on_a_phone()
    {
        using (var t = new BallHost())
        {
            // No platform is set here, so the component sees the desktop default and switches its
            // own object off within the first frame.
            var gyro = new SceneObject("Gyro").AddComponent<GyroController>();
            t.Frames(1);
            Assert.False(gyro.SceneObject.ActiveSelf);
            Assert.False(gyro.IsInitialized);
        }
        using (var t = new BallHost())
        {
            KPlatform.targetPlatform = KPlatform.platform.Android;
            StaticSettings.mobileControllerSelect = 2;
            // The stored offset is added to the raw acceleration before the sensitivity is
            // applied.
            Prefs.SetFloat(PrefsKeys.GyroscopeOffsetX, 0.1f);
            var gyro = new SceneObject("Gyro").AddComponent<GyroController>();
            t.Input.Acceleration = new Vector3(0.3f, -0.2f, -0.93f);
            t.Frames(1);
            Assert.True(gyro.SceneObject.ActiveSelf);
            Assert.True(gyro.IsInitialized);
            // A sensitivity never set reads 0 and is replaced by 2.5, written back.
            Assert.Equal(2.5f, gyro.gyroSensitivity);
            Assert.Equal(2.5f, Prefs.GetFloat(PrefsKeys.GyroscopeSensitivity));
            // (0.3 + 0.1) x 2.5 is exactly 1; -0.2 x 2.5 = -0.5.
            Assert.Equal(1f, gyro.horizontalAxis);
            Assert.Equal(-0.5f, gyro.verticalAxis, 5);

            // Unclamped, these would be (0.9 + 0.1) x 2.5 = 2.5 and 0.9 x 2.5 = 2.25.
            t.Input.Acceleration = new Vector3(0.9f, 0.9f, 0f);
            t.Frames(1);
            Assert.Equal((1f, 1f), (gyro.horizontalAxis, gyro.verticalAxis)); // clamped

            // Calibrating takes the current pose as neutral and stores it.
            gyro.SetGravityOffset();
            // The offset becomes the negated pose, so 0.9 - 0.9 leaves both axes at zero on the
            // next frame.
            t.Frames(1);
            Assert.Equal((0f, 0f), (gyro.horizontalAxis, gyro.verticalAxis));
            Assert.Equal(-0.9f, Prefs.GetFloat(PrefsKeys.GyroscopeOffsetY), 5);
            gyro.ResetGravityOffset();
            Assert.Equal(0f, Prefs.GetFloat(PrefsKeys.GyroscopeOffsetX));

            // Held lock: a tilt mostly right and a bit up steers straight right.
            DirectionLocker.isLockButtonDown = true;
            // With the offset reset, the axes before locking are 0.75 and 0.125, about 80 degrees
            // right of up, which snaps to straight right. The length is kept, about 0.7604, so the
            // horizontal axis ends slightly above 0.75.
            t.Input.Acceleration = new Vector3(0.3f, 0.05f, -0.95f);
            t.Frames(1);
            Assert.Equal(0f, gyro.verticalAxis, 5);
            Assert.True(gyro.horizontalAxis > 0.75f);
        }
    }

    [Fact]
    public void Tilt_display_follows_the_gyroscope_inside_its_rim()
    {
        using var t = new BallHost();
        KPlatform.targetPlatform = KPlatform.platform.Android;
        var gyro = new SceneObject("Gyro").AddComponent<GyroController>();
        var display = new SceneObject("Tilt");
        var stick = display.AddComponent(new OnScreenStick { size = new Vector2(200, 200) });
        display.AddComponent(new GravityScreen { gyro = gyro });
        t.Input.Acceleration = new Vector3(0.1f, 0.2f, -0.97f);
        t.Frames(2);
        Assert.Equal(0.25f, stick.InputVector.X, 4); // sensitivity 2.5 from the scene value
        Assert.Equal(0.5f, stick.InputVector.Y, 4);
        // Both axes clamp to 1, a vector of length 1.41, which the stick must shorten to its rim
        // at length 1.
        t.Input.Acceleration = new Vector3(1f, 1f, 0f);
        t.Frames(2);
        Assert.Equal(1f, stick.InputVector.Length(), 4);
    }

    [Fact]
    public void Finger_slides_raise_and_lower_the_view_only_from_the_right_half()
    {
        using var t = new BallHost();
        var slide = new SceneObject("Slide").AddComponent<FingerSlide>();
        t.Frames(1);
        Assert.Equal(64f, slide.SlidingDistance);

        // Moves the pointer to the start before pressing, then drags in 15 steps of one frame
        // each, as a real finger would. With release false the finger stays down, so that
        // currentVector can be read before letting go resets it.
        void Drag(Vector2 from, Vector2 to, bool release = true)
        {
            t.Input.PointerMove(from);
            t.Input.PointerDown();
            t.Frames(1);
            for (int i = 1; i <= 15; i++)
            {
                t.Input.PointerMove(Vector2.Lerp(from, to, i / 15f));
                t.Frames(1);
            }
            if (!release) return;
            t.Input.PointerUp();
            t.Frames(1);
        }

        Drag(new(300, 200), new(300, 500), release: false);       // left half: ignored
        Assert.False(GameInputController.isCameraRise);
        Assert.Equal(FingerSlide.slideVector.nullVector, FingerSlide.currentVector);
        t.Input.PointerUp();
        t.Frames(1);

        Drag(new(900, 200), new(900, 500), release: false);       // down on the right: raise
        Assert.True(GameInputController.isCameraRise);
        Assert.Equal(FingerSlide.slideVector.down, FingerSlide.currentVector);
        // Cleared by hand: if the same slide were counted twice, the flag would turn true again.
        GameInputController.isCameraRise = false;
        t.Input.PointerMove(new(900, 700));                        // still sliding down: nothing new
        t.Frames(20);
        Assert.False(GameInputController.isCameraRise);
        t.Input.PointerUp();
        t.Frames(1);
        Assert.Equal(FingerSlide.slideVector.nullVector, FingerSlide.currentVector);

        // Set beforehand so that the upward slide has something to lower.
        GameInputController.isCameraRise = true;
        Drag(new(900, 600), new(900, 200));                        // up: lower again
        Assert.False(GameInputController.isCameraRise);
        Drag(new(900, 200), new(900, 500));                        // after a release, down counts again
        Assert.True(GameInputController.isCameraRise);
    }

    /// <summary>
    /// Offsets from the start point in pixels, with y growing downward, so -100 is up. The last
    /// case is about 14 long, under the threshold of 64.
    /// </summary>
    public static TheoryData<float, float, FingerSlide.slideVector> SlideCases => new()
    {
        { -100, 0, FingerSlide.slideVector.left },
        { 100, 0, FingerSlide.slideVector.right },
        { 0, -100, FingerSlide.slideVector.up },
        { 0, 100, FingerSlide.slideVector.down },
        { 10, 10, FingerSlide.slideVector.nullVector }, // too short
    };

    [Theory]
    [MemberData(nameof(SlideCases))]
    public void Slides_are_told_apart_by_their_main_direction(float dx, float dy, FingerSlide.slideVector expected)
    {
        Assert.Equal(expected, FingerSlide.Classify(new Vector2(800, 300), new Vector2(800 + dx, 300 + dy), 64f));
    }
}
