namespace Pellmora.Engine;

/// <summary>Anything with a tint whose alpha a fade may change (sprites, images, labels, world text).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>An image whose fill amount (0..1) a bar or timer changes.</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}
