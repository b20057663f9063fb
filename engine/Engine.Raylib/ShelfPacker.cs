namespace Tidepool.Engine.Raylib;

/// <summary>Places rectangles left to right in rows; each row is as tall as its tallest rectangle.</summary>
internal sealed class ShelfPacker(int width, int height)
{
    private int _x;
    private int _rowTop;
    private int _rowHeight;

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Finds room for a rectangle; false when the area is full.</summary>
    public bool TryPlace(int rectangleWidth, int rectangleHeight, out int x, out int y)
    {
        if (_x + rectangleWidth > Width)
        {
            _rowTop += _rowHeight;
            _x = 0;
            _rowHeight = 0;
        }
        if (rectangleWidth > Width || _rowTop + rectangleHeight > Height)
        {
            (x, y) = (0, 0);
            return false;
        }
        (x, y) = (_x, _rowTop);
        _x += rectangleWidth;
        _rowHeight = Math.Max(_rowHeight, rectangleHeight);
        return true;
    }
}
