/*
 * Picks the sprite to show from elapsed time multiplied by the frame rate. Play rewinds and starts
 * the clock, and Update shows the frame before adding the time step. Pause only stops the clock's
 * updates; Play is the sole way to run again, and it begins from the first sprite.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Flip-book animation over a list of sprites; loops unless told to pause or destroy itself at the end.</summary>
public class SpriteAnimator : Component
{
    public SpriteRenderer? spriteRenderer;
    public List<Sprite> sprites = new();
    public float framesPerSecond = 12f;
    public bool playOnCreate = true;
    public bool pauseAfterFinished;
    public bool destroyAfterFinished;
    public Action? onFinish;

    private bool _isActive;
    private int _frameIndex;
    private float _frameTime;

    public bool isPlaying => _isActive;

    public int frameIndex => _frameIndex;

    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        ShowFirst();
        if (playOnCreate)
        {
            Play();
        }
    }

    public void Play()
    {
        sceneObject.SetActive(true);
        ShowFirst();
        _frameIndex = 0;
        _frameTime = 0f;
        _isActive = true;
    }

    public void Pause() => _isActive = false;

    protected override void Update()
    {
        if (!_isActive || sprites.Count == 0 || framesPerSecond <= 0f)
        {
            return;
        }

        // The modulo makes it loop: at 12 frames per second with 6 sprites, 0.6 s gives floor(7.2)
        // = 7, which wraps to frame 1.
        var frame = (int)MathF.Floor(_frameTime * framesPerSecond) % sprites.Count;
        if (frame != _frameIndex)
        {
            _frameIndex = frame;
            if (spriteRenderer != null)
            {
                spriteRenderer.sprite = sprites[frame];
            }
        }

        _frameTime += Time.deltaTime;
        // One pass lasts sprite count divided by frame rate, so 6 sprites at 12 per second finish
        // at 0.5 s. Without either flag the animation loops and onFinish is not raised.
        if ((pauseAfterFinished || destroyAfterFinished) && _frameTime >= sprites.Count / framesPerSecond)
        {
            _isActive = false;
            // When both flags are set, pausing wins and the object is kept.
            if (!pauseAfterFinished)
            {
                SceneObject.Destroy(sceneObject);
            }

            onFinish?.Invoke();
        }
    }

    private void ShowFirst()
    {
        if (spriteRenderer != null && sprites.Count > 0)
        {
            spriteRenderer.sprite = sprites[0];
        }
    }
}
