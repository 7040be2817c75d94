namespace Peekhaven.Engine.Skeletal;

/// <summary>The rotate, translate and scale keys of one bone in one animation, each sorted by time.</summary>
public sealed class BoneTimeline
{
    public BoneTimeline(BoneData bone, TimelineKey[] rotate, TimelineKey[] translate, TimelineKey[] scale)
    {
        this.bone = bone;
        this.rotate = rotate;
        this.translate = translate;
        this.scale = scale;
    }

    public BoneData bone { get; }

    /// <summary>Degrees added to the setup rotation (in x).</summary>
    public TimelineKey[] rotate { get; }

    /// <summary>Added to the setup position.</summary>
    public TimelineKey[] translate { get; }

    /// <summary>Multiplies the setup scale.</summary>
    public TimelineKey[] scale { get; }

    /// <summary>The keyed value at a time: held before the first key and after the last.</summary>
    public static (float x, float y) Sample(TimelineKey[] keys, float time)
    {
        if (time <= keys[0].time)
        {
            return (keys[0].x, keys[0].y);
        }

        var last = keys.Length - 1;
        if (time >= keys[last].time)
        {
            return (keys[last].x, keys[last].y);
        }

        var i = 0;
        while (keys[i + 1].time <= time)
        {
            i++;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var t = a.Ease((time - a.time) / (b.time - a.time));
        return (a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t));
    }
}
