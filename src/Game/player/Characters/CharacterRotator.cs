using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>Spins a displayed character about its up axis while the pointer drags across the area it sits on.</summary>
public class CharacterRotator : Component, IPointerDownHandler, IPointerUpHandler
{
    public Transform? _character;

    /// <summary>Degrees per pixel of drag per second of frame time.</summary>
    public float _rotationSpeed = 10f;

    public bool _isRotating;
    public Vector2 _targetPoint;

    public void OnPointerDown(PointerEventData eventData)
    {
        _targetPoint = eventData.Position;
        _isRotating = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _isRotating = false;

    protected override void Update()
    {
        if (!_isRotating || _character is null)
        {
            return;
        }

        // A release that never reached us (the window lost the pointer) must not leave it spinning.
        if (!Pointer.IsDown())
        {
            _isRotating = false;
            return;
        }

        var current = Pointer.Position;
        _character.Rotate(new Vector3(0f, _rotationSpeed * (_targetPoint.X - current.X) * Time.DeltaTime, 0f));
        _targetPoint = current;
    }
}
