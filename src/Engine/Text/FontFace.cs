namespace Engine.Text;

/// <summary>One face of an installed font file, as its name table describes it.</summary>
/// <param name="Path">The font file.</param>
/// <param name="FaceIndex">Index of the face inside a collection file (.ttc); 0 otherwise.</param>
/// <param name="FamilyName">Typographic family ("Noto Sans CJK JP").</param>
/// <param name="StyleName">Typographic style ("Regular", "Bold").</param>
/// <param name="FullName">Full face name ("Noto Sans CJK JP Bold"); the family and style joined when the file has none.</param>
public sealed record FontFace(string Path, int FaceIndex, string FamilyName, string StyleName, string FullName);
