// The canvases the page draws on (the game's, and a scratch one to lay out on), the one it draws on now, where the
// game's screen stands on the window (the view the layout sets), and the report of what it drew that the browser
// tests read. The bottom of the page's modules: it imports none.
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)

// The game's portrait screen scaled to the window (set by the layout).
export let view = { scale: 1, left: 0, top: 0, w: 1080, h: 1920, up: 0, down: 0, cssW: 1080, cssH: 1920, ratio: 1 };
export function setView(placed) { view = placed; }

// Told of every painting of the canvases (the whole screen, or a part), for the page's measures.
let painted = () => {};
export function onPaint(fn) { painted = fn; }
export function countPaint(whole) { painted(whole); }
export const canvas = document.getElementById("game");
// Opaque: the page fills every pixel, and an opaque canvas is cheaper to show at a phone's pixel ratio.
export const screenCtx = canvas.getContext("2d", { alpha: false });
// Where the page draws now: the screen, or a scratch surface when it only works out where everything goes.
export let ctx = screenCtx;
// Turns the page's drawing to another surface; returns the one it drew on before.
export function drawOn(surface) {
  const was = ctx;
  ctx = surface;
  return was;
}
// A plain veil over the whole screen, drawn last (a scene's fade), stands over the game's canvas as an element of its
// own: as it fades, only its opacity changes, and the canvas under it is not drawn again every frame.
export const veilFrame = document.getElementById("veilFrame"), veil = document.getElementById("veil");
// What the game draws over such a veil (a storm level's weapon over its opening fade) is drawn on a canvas over it.
export const overVeil = document.getElementById("overVeil"), overCtx = overVeil.getContext("2d");

// A layer over the game's canvas (what stands over a veil, the world's sparks) stands at the canvas's corner and keeps
// a store of the window's size, drawn on as the canvas is (CSS pixels from its corner, what it draws kept inside the
// canvas): a level's screen takes another box than the scene before it, and a new store of a phone's pixels cost a
// level's first drawing 10 ms or more for each layer; the window keeps its size. The canvas placed anew, a layer drawn
// on is cleared, as a new store would be (what it showed stood at the old canvas's places); one never drawn on is left
// alone (clearing it would make its store).
const inked = new Set();   // the layers drawn on since they were last cleared
export function inkLayer(layer) { inked.add(layer); }

// A canvas makes its store at its first drawing: a layer's, made while the page has nothing to draw, costs no frame
// (a level's first drawing over the fade made both, 13 ms each). A pixel cleared makes it; a layer not drawn on since
// shows nothing there (one drawn on already has its store).
function makeStore(layer) {
  const make = () => {
    if (inked.has(layer)) return;
    const c = layer.getContext("2d");
    c.setTransform(1, 0, 0, 1, 0, 0);
    c.clearRect(0, 0, 1, 1);
  };
  if (window.requestIdleCallback) requestIdleCallback(make, { timeout: 1000 }); else setTimeout(make, 0);
}

export function fitLayer(layer) {
  const ratio = window.devicePixelRatio || 1, w = window.innerWidth, h = window.innerHeight;
  if (layer.width !== Math.round(w * ratio) || layer.height !== Math.round(h * ratio)) {
    layer.width = Math.round(w * ratio);
    layer.height = Math.round(h * ratio);
    inked.delete(layer);
    makeStore(layer);
  }
  const at = [canvas.width, canvas.height, canvas.style.width, canvas.style.height, canvas.style.left, canvas.style.top].join();
  if (layer.dataset.canvas !== at) {
    layer.dataset.canvas = at;
    if (inked.delete(layer)) {
      const c = layer.getContext("2d");
      c.setTransform(1, 0, 0, 1, 0, 0);
      c.clearRect(0, 0, layer.width, layer.height);
    }
  }
  const style = layer.style, place = { width: w + "px", height: h + "px", left: canvas.style.left, top: canvas.style.top };
  for (const side in place) if (style[side] !== place[side]) style[side] = place[side];
}
export const scratch = Object.assign(document.createElement("canvas"), { width: 1, height: 1 }).getContext("2d", { willReadFrequently: true });
// Nothing drawn on the scratch surface is ever seen or read: its texts and shapes are only placed (measured), not
// inked: shaping and stroking every text of the screen once more cost a millisecond or two of every drawing. Nor is
// it clipped: a clip (the world's view less its panels) made every saving of the context's state dearer.
for (const name of ["fillText", "strokeText", "fill", "stroke", "fillRect", "strokeRect", "drawImage", "clip"]) scratch[name] = () => {};

// A text's measure is kept by its font and characters: the page lays the same texts out every frame it draws.
for (const c of [screenCtx, scratch]) {
  const measure = c.measureText.bind(c), kept = new Map();
  c.measureText = (text) => {
    const key = c.font + "\u0000" + text;
    let metrics = kept.get(key);
    if (!metrics) {
      if (kept.size >= 4000) kept.clear();
      kept.set(key, metrics = measure(text));
    }
    return metrics;
  };
}

// What the page drew last, for anyone who inspects it (the browser tests).
window.kettlemoor = { connected: false, closed: null, scene: "", index: -1, frame: 0, drawn: [], notice: null };
