namespace Solitaire.Desktop.Art;

/// <summary>How overlapping outlines of one path combine when filled.</summary>
internal enum FillRule
{
    /// <summary>Every outline adds area, whichever way it turns; overlaps stay filled.</summary>
    Union,

    /// <summary>Areas covered an odd number of times are filled, so an inner outline cuts a hole.</summary>
    EvenOdd,
}
