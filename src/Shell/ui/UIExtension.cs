using System.Numerics;
using CSF;
using Engine.Assets;
using Engine.Data;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace MapEditor
{
    /// <summary>
    /// One-line wiring of UI controls to handlers and small look helpers for the editor screens:
    /// click and value-change wiring, sprite and texture loading from bundles, alpha, grey and
    /// click-through transparency, and listing an object's children.
    /// </summary>
    /// <remarks>
    /// Click wiring on a scene object or component goes through its <see cref="EventListener"/> and
    /// assigns the single <c>onClick</c> slot, so a later wiring replaces an earlier one; wiring on a
    /// <see cref="Button"/> and every value-change wiring append to the control's own event, so they
    /// accumulate. Extra arguments are captured when the wiring is made. Nothing is ever unregistered
    /// here. Main thread only.
    /// </remarks>
    public static class UIExtension
    {
        /// <summary>The default sprite atlas bundle of <see cref="SetSprite"/>.</summary>
        public const string DefaultAtlas = "ItemIcon";

        /// <summary>The alpha below which <see cref="AlphaUnClick"/> lets pointer events pass through.</summary>
        public const float ClickThroughAlpha = 0.3f;

        /// <summary>The shared grey UI material, loaded from the built-in resources on first use by <see cref="SetGray(Image, bool)"/>.</summary>
        public static Material grayMaterial;

        /// <summary>A click on <paramref name="go"/> calls <paramref name="callback"/>; replaces the object's earlier click wiring.</summary>
        public static void AddClick(this SceneObject go, Action callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            EventListener.Get(go).onClick = _ => callback();
        }

        /// <summary>A click on <paramref name="go"/> calls <paramref name="callback"/> with <paramref name="arg1"/>; replaces the object's earlier click wiring.</summary>
        public static void AddClick<T1>(this SceneObject go, Action<T1> callback, T1 arg1)
        {
            ArgumentNullException.ThrowIfNull(callback);
            EventListener.Get(go).onClick = _ => callback(arg1);
        }

        /// <summary>A click on <paramref name="go"/> calls <paramref name="callback"/> with both arguments in order; replaces the object's earlier click wiring.</summary>
        public static void AddClick<T1, T2>(this SceneObject go, Action<T1, T2> callback, T1 arg1, T2 arg2)
        {
            ArgumentNullException.ThrowIfNull(callback);
            EventListener.Get(go).onClick = _ => callback(arg1, arg2);
        }

        /// <summary>A click on the component's object calls <paramref name="callback"/>; replaces the object's earlier click wiring.</summary>
        public static void AddClick<T>(this T component, Action callback) where T : Component
        {
            ArgumentNullException.ThrowIfNull(component);
            component.SceneObject.AddClick(callback);
        }

        /// <summary>A click on the component's object calls <paramref name="callback"/> with <paramref name="arg1"/>; replaces the object's earlier click wiring.</summary>
        public static void AddClick<T, T1>(this T component, Action<T1> callback, T1 arg1) where T : Component
        {
            ArgumentNullException.ThrowIfNull(component);
            component.SceneObject.AddClick(callback, arg1);
        }

        /// <summary>A click on the component's object calls <paramref name="callback"/> with both arguments in order; replaces the object's earlier click wiring.</summary>
        public static void AddClick<T, T1, T2>(this T component, Action<T1, T2> callback, T1 arg1, T2 arg2) where T : Component
        {
            ArgumentNullException.ThrowIfNull(component);
            component.SceneObject.AddClick(callback, arg1, arg2);
        }

        /// <summary>Appends <paramref name="callback"/> to the button's click listeners; repeated calls accumulate.</summary>
        public static void AddClick(this Button button, Action callback)
        {
            ArgumentNullException.ThrowIfNull(button);
            ArgumentNullException.ThrowIfNull(callback);
            button.OnClick.AddListener(callback);
        }

        /// <summary>Adds <paramref name="callback"/> itself to the drop-down list's value-changed event; it receives the new index.</summary>
        public static void AddChange(this Dropdown dropdown, Action<int> callback)
        {
            ArgumentNullException.ThrowIfNull(dropdown);
            ArgumentNullException.ThrowIfNull(callback);
            dropdown.OnValueChanged.AddListener(callback);
        }

        /// <summary>A slider change calls <paramref name="callback"/> with the new value, the slider and <paramref name="arg"/>.</summary>
        public static void AddChange<T>(this Slider slider, Action<float, Slider, T> callback, T arg)
        {
            ArgumentNullException.ThrowIfNull(slider);
            ArgumentNullException.ThrowIfNull(callback);
            slider.OnValueChanged.AddListener(value => callback(value, slider, arg));
        }

        /// <summary>Every switch of the toggle, on or off, calls <paramref name="callback"/> with the toggle and <paramref name="arg"/> (not the new state).</summary>
        public static void AddChange<T>(this Toggle toggle, Action<Toggle, T> callback, T arg)
        {
            ArgumentNullException.ThrowIfNull(toggle);
            ArgumentNullException.ThrowIfNull(callback);
            toggle.OnValueChanged.AddListener(_ => callback(toggle, arg));
        }

        /// <summary>Every switch of the toggle, on or off, calls <paramref name="callback"/> with <paramref name="arg"/> only.</summary>
        public static void AddChange<T>(this Toggle toggle, Action<T> callback, T arg)
        {
            ArgumentNullException.ThrowIfNull(toggle);
            ArgumentNullException.ThrowIfNull(callback);
            toggle.OnValueChanged.AddListener(_ => callback(arg));
        }

        /// <summary>Every switch of the toggle calls <paramref name="callback"/> with the new state and the toggle.</summary>
        public static void AddChange(this Toggle toggle, Action<bool, Toggle> callback)
        {
            ArgumentNullException.ThrowIfNull(toggle);
            ArgumentNullException.ThrowIfNull(callback);
            toggle.OnValueChanged.AddListener(isOn => callback(isOn, toggle));
        }

        /// <summary>Every switch of the toggle calls <paramref name="callback"/> with the new state.</summary>
        public static void AddChange(this Toggle toggle, Action<bool> callback)
        {
            ArgumentNullException.ThrowIfNull(toggle);
            ArgumentNullException.ThrowIfNull(callback);
            toggle.OnValueChanged.AddListener(isOn => callback(isOn));
        }

        /// <summary>Adds <paramref name="callback"/> itself to the scroll view's value-changed event; it receives the normalised position.</summary>
        public static void AddChange(this ScrollRect scrollRect, Action<Vector2> callback)
        {
            ArgumentNullException.ThrowIfNull(scrollRect);
            ArgumentNullException.ThrowIfNull(callback);
            scrollRect.OnValueChanged.AddListener(callback);
        }

        /// <summary>
        /// Starts loading the sprite atlas bundle <paramref name="uiAtlas"/> and, when it arrives, shows its
        /// sprite <paramref name="spriteName"/> (nothing when the atlas has no such sprite), sized to the
        /// sprite when <paramref name="autoSetSize"/> is set. Returns at once; an image destroyed meanwhile is left alone.
        /// </summary>
        /// <remarks>An atlas that cannot be loaded leaves the image as it is and is reported as an unhandled error of the load.</remarks>
        public static void SetSprite(this Image image, string spriteName, string uiAtlas = DefaultAtlas, bool autoSetSize = false)
        {
            if (!image.IsAlive())
            {
                return;
            }
            LoadSprite(image, spriteName, uiAtlas, autoSetSize);
        }

        /// <summary>
        /// Starts loading the texture bundle <paramref name="textureName"/> and shows the texture on the raw image
        /// when it arrives. Returns at once; a raw image destroyed meanwhile is left alone.
        /// </summary>
        /// <remarks>A texture that cannot be loaded leaves the raw image as it is and is reported as an unhandled error of the load.</remarks>
        public static void SetTextures(this RawImage rawImage, string textureName)
        {
            if (!rawImage.IsAlive())
            {
                return;
            }
            LoadTexture(rawImage, textureName);
        }

        /// <summary>Sets the graphic's colour to its own red, green and blue with the given alpha.</summary>
        public static void SetAlpha<T>(this T graphic, float alpha) where T : Graphic
        {
            ArgumentNullException.ThrowIfNull(graphic);
            Engine.Maths.Color c = graphic.Color;
            graphic.Color = new Engine.Maths.Color(c.R, c.G, c.B, alpha);
        }

        /// <summary>Lets pointer events pass through the parts of the button's image whose alpha is below 0.3.</summary>
        public static void AlphaUnClick(this Button button)
        {
            ArgumentNullException.ThrowIfNull(button);
            Image image = button.GetComponent<Image>() ?? button.Image;
            if (image == null)
            {
                throw new InvalidOperationException($"button \"{button.SceneObject?.Name}\" has no image to make click-through");
            }
            image.AlphaHitTestMinimumThreshold = ClickThroughAlpha;
        }

        /// <summary>Greys the image with the shared grey material, or (<paramref name="isGray"/> false) clears its material back to the default.</summary>
        /// <remarks>A material the image had before greying is not remembered.</remarks>
        public static void SetGray(this Image image, bool isGray = true)
        {
            ArgumentNullException.ThrowIfNull(image);
            if (!isGray)
            {
                image.Material = null;
                return;
            }
            if (!grayMaterial.IsAlive())
            {
                grayMaterial = BuiltinResources.Load<Material>(AssetbundleMgr.GrayMaterialPath);
            }
            image.Material = grayMaterial.IsAlive() ? grayMaterial : null;
        }

        /// <summary>Greys (or un-greys) the image of the button's object and every image on it and its active descendants; nothing for an empty button.</summary>
        public static void SetGray(this Button button, bool isGray = true)
        {
            if (!button.IsAlive())
            {
                return;
            }
            Image own = button.GetComponent<Image>();
            if (own != null)
            {
                own.SetGray(isGray);
            }
            foreach (Image image in button.GetComponentsInChildren<Image>())
            {
                image.SetGray(isGray);
            }
        }

        /// <summary>A new list of the object's direct children, in sibling order.</summary>
        public static List<Transform> GetChildrenTransform(this SceneObject go)
        {
            ArgumentNullException.ThrowIfNull(go);
            return new List<Transform>(go.Transform.Children);
        }

        private static async void LoadSprite(Image image, string spriteName, string uiAtlas, bool autoSetSize)
        {
            SpriteAtlas atlas = await Manager().LoadSpriteAtlas(uiAtlas);
            if (!image.IsAlive())
            {
                return;
            }
            if (atlas == null)
            {
                throw new InvalidOperationException($"sprite atlas \"{uiAtlas}\" could not be loaded for sprite \"{spriteName}\"");
            }
            image.Sprite = atlas.GetSprite(spriteName);
            if (autoSetSize)
            {
                image.SetNativeSize();
            }
        }

        private static async void LoadTexture(RawImage rawImage, string textureName)
        {
            Texture texture = await Manager().LoadTexture(textureName);
            if (!rawImage.IsAlive())
            {
                return;
            }
            if (texture == null)
            {
                throw new InvalidOperationException($"texture \"{textureName}\" could not be loaded");
            }
            rawImage.Texture = texture;
        }

        private static AssetbundleMgr Manager()
        {
            AssetbundleMgr mgr = Mgr.Assetbundle;
            if (!mgr.IsAlive())
            {
                throw new InvalidOperationException("the bundle manager (Mgr.Assetbundle) has not been created");
            }
            return mgr;
        }
    }
}
