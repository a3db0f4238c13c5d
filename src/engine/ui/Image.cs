namespace Ironstrike.Engine.UI;

/// <summary>
/// A coloured rectangle, optionally showing a <see cref="Picture"/> (tinted by the colour), optionally
/// filled only in part (bars, loading rings) and with rounded corners.
/// </summary>
public sealed class Image : Graphic
{
    public Picture? picture;

    public FillMethod fillMethod = FillMethod.None;

    /// <summary>
    /// Part shown, 0..1. May be set outside that range (a loading bar can overshoot in its last step);
    /// drawing clamps it, see <see cref="DrawFillAmount"/>.
    /// </summary>
    public float fillAmount = 1f;

    public FillOrigin fillOrigin = FillOrigin.Auto;

    /// <summary>Radial fills sweep clockwise unless this is false.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the picture's aspect ratio inside the rect (centred) instead of stretching it.</summary>
    public bool preserveAspect;

    /// <summary>Radius of the rounded corners in reference pixels; 0 draws square corners.</summary>
    public float cornerRadius;

    /// <summary>The fill amount the host draws: clamped to 0..1, and 1 when the image is not filled.</summary>
    public float DrawFillAmount => fillMethod == FillMethod.None ? 1f : float.IsNaN(fillAmount) ? 0f : MathX.Clamp01(fillAmount);

    /// <summary>
    /// The rect the picture occupies inside <paramref name="full"/>: the whole of it, or the centred
    /// largest box of the picture's aspect ratio when <see cref="preserveAspect"/> is set.
    /// </summary>
    public Rect ContentRect(Rect full)
    {
        if (!preserveAspect || picture is null || picture.width <= 0 || picture.height <= 0 || full.width <= 0f || full.height <= 0f)
            return full;
        float aspect = (float)picture.width / picture.height;
        float w = full.width;
        float h = w / aspect;
        if (h > full.height)
        {
            h = full.height;
            w = h * aspect;
        }
        return new Rect(full.x + (full.width - w) * 0.5f, full.y + (full.height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// For horizontal and vertical fills, the visible part of <paramref name="content"/> and, in
    /// <paramref name="uv"/>, the matching part of the picture (0..1, top-left origin). Radial and
    /// unfilled images return the whole rect; the host cuts radial fills itself with
    /// <see cref="RadialStartDegrees"/> and <see cref="DrawFillAmount"/>.
    /// </summary>
    public Rect FilledRect(Rect content, out Rect uv)
    {
        float f = DrawFillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal when fillOrigin == FillOrigin.Right:
                uv = new Rect(1f - f, 0f, f, 1f);
                return new Rect(content.xMax - content.width * f, content.y, content.width * f, content.height);
            case FillMethod.Horizontal:
                uv = new Rect(0f, 0f, f, 1f);
                return new Rect(content.x, content.y, content.width * f, content.height);
            case FillMethod.Vertical when fillOrigin == FillOrigin.Top:
                uv = new Rect(0f, 0f, 1f, f);
                return new Rect(content.x, content.y, content.width, content.height * f);
            case FillMethod.Vertical:
                uv = new Rect(0f, 1f - f, 1f, f);
                return new Rect(content.x, content.yMax - content.height * f, content.width, content.height * f);
            default:
                uv = new Rect(0f, 0f, 1f, 1f);
                return content;
        }
    }

    /// <summary>
    /// Screen angle where a radial sweep starts, in degrees clockwise from twelve o'clock (y is down,
    /// so clockwise is as seen on screen).
    /// </summary>
    public float RadialStartDegrees => fillOrigin switch
    {
        FillOrigin.Right => 90f,
        FillOrigin.Bottom => 180f,
        FillOrigin.Left => 270f,
        _ => 0f,
    };
}
