// The art: each object's picture drawn by the name the host gives it (a bandit, a wheel, a plate), kept once drawn.
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { ctx, view } from "./surface.js";

export const rgba = (c, alpha = 1) => c ? `rgba(${Math.round(c[0] * 255)},${Math.round(c[1] * 255)},${Math.round(c[2] * 255)},${c[3] * alpha})` : "transparent";
const isWhite = (c) => !c || (c[0] >= 0.999 && c[1] >= 0.999 && c[2] >= 0.999);

// The host names each object's picture ("art", with a variant after a colon) and a button's label; an object it
// names nothing for, and that has no text, is drawn as nothing.
export const artOf = (p) => p.art ? p.art.split(":") : null;

// ---- pictures: each drawn once into a picture of its own and kept while it is needed ----------------------

// A picture is drawn from its art, variant, size, colour and state; the same picture again is copied from the
// cache (a talk's or a lesson's redraws at a phone's pixel ratio stay cheap). A button that cannot be pressed now
// is drawn greyed by colour, and a tint the game gave a picture shows over its art only.
export const pictures = new Map();
export const MAX_PICTURES = 600;

// Pictures whose drawing keeps inside their box: their kept picture and the room the page repaints around them need
// no margin. A board's plain pieces are most of what a cascade draws again, so theirs matters most.
export const INSIDE_BOX = new Set(["cloud", "banditBlack", "banditRed", "banditGreen", "banditPink"]);

// Told of each board piece whose picture is copied scaled to another size (the drawing's measures count them).
let resampled = () => {};
export function onResample(fn) { resampled = fn; }

export function drawArt(kind, variant, p, w, h) {
  const ratio = view.ratio;
  const greyed = !!(p.button && p.interactable === false);
  const tinted = !isWhite(p.color) && kind !== "plate";
  // A cloud is a few plain discs: drawn straight onto the screen they cost less than copying a picture of them
  // scaled, as its dance asks for a new size nearly every frame.
  // What draws nothing of its own (an effect's stand-in, a count's icon drawn by its caption) needs no picture.
  if (kind === "still" || kind === "icon") return;
  if (kind === "cloud" && !tinted && !greyed) { ART.cloud(ctx, w, h, variant, p); return; }
  // A plate or a background (a panel, a veil, the world's ground) is one plain fill: drawn straight onto the screen it
  // costs a fraction of making a picture of its size first (a panel's is millions of pixels at a phone's ratio), and
  // it is drawn at the same place in the canvas's pixels as that picture's copy would be.
  if ((kind === "plate" || kind === "background") && !tinted && !greyed) { drawPlain(kind, variant, p, w, h); return; }
  const look = [p.art, p.sprite, kind === "prize" ? p.label : "", p.color && p.color.slice(0, 3).join(","), greyed].join("|");
  const key = look + "|" + Math.round(w * ratio) + "|" + Math.round(h * ratio);
  // A large picture whose size changes from frame to frame (a panel or a prize growing) is drawn, scaled, from the
  // one kept for the sizes within 2 % of it, rather than drawn anew and kept at every size it passes through.
  const near = Math.max(w, h) >= 120 ? look + "|~" + Math.round(Math.log(w) / Math.log(1.02)) + "|" + Math.round(Math.log(h) / Math.log(1.02)) : null;
  let picture = pictures.get(key), found = picture ? key : null;
  if (!picture && near && pictures.has(near)) { picture = pictures.get(near); found = near; }
  if (picture) { pictures.delete(found); pictures.set(found, picture); }
  else {
    // Room around the box for what a drawing lets reach past it (a glow, a smallest size, a crown).
    const pad = kind === "plate" || kind === "background" || kind === "button" || INSIDE_BOX.has(kind) ? 2
      : Math.ceil(Math.min(64, Math.max(12, Math.min(w, h) * 0.45, 62 - Math.min(w, h))));
    const cw = w + 2 * pad, ch = h + 2 * pad, sw = Math.max(1, Math.ceil(cw * ratio)), sh = Math.max(1, Math.ceil(ch * ratio));
    picture = { sw, sh, cw, ch, w, h };
    const c = surfaceFor(picture).getContext("2d", { willReadFrequently: true });
    c.save();
    c.setTransform(ratio, 0, 0, ratio, cw / 2 * ratio, ch / 2 * ratio);
    ART[kind](c, w, h, variant, p);
    c.setTransform(1, 0, 0, 1, 0, 0);
    c.globalCompositeOperation = "source-atop";
    if (tinted) { c.globalAlpha = 0.35; c.fillStyle = rgba(p.color, 1); c.fillRect(0, 0, sw, sh); }
    if (greyed) { c.globalAlpha = 0.6; c.fillStyle = "#4a4d55"; c.fillRect(0, 0, sw, sh); }
    c.restore();
    pictures.set(key, picture);
    if (near) pictures.set(near, picture);
    if (pictures.size > MAX_PICTURES) pictures.delete(pictures.keys().next().value);
  }
  // A picture kept for this size in whole canvas pixels is this size: a piece a fraction of a pixel wider or
  // narrower than when its picture was drawn (a nine-column board's pieces are) is copied as it is, not filtered.
  const exact = found === key, m = ctx.getTransform(), fx = exact ? 1 : w / picture.w, fy = exact ? 1 : h / picture.h;
  if ((fx !== 1 || fy !== 1) && p.layer === "cell") resampled();
  if (fx !== 1 || fy !== 1) copyPicture(ctx, picture, -picture.cw * fx / 2, -picture.ch * fy / 2, picture.cw * fx, picture.ch * fy);
  else if (m.b === 0 && m.c === 0 && Math.abs(m.a - ratio) < 1e-9 && Math.abs(m.d - ratio) < 1e-9) {
    // Neither turned nor scaled: copied pixel for pixel at a whole pixel of the canvas, many times cheaper than the
    // filtered copy a picture between pixels takes (a screen of pieces drawn again in a few milliseconds).
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    copyPicture(ctx, picture, Math.round(m.e - picture.cw / 2 * ratio), Math.round(m.f - picture.ch / 2 * ratio));
    // Given back as its six numbers: handed the matrix itself, the context reads it as a dictionary, many times slower
    // (4 % of a board's drawing).
    ctx.setTransform(m.a, m.b, m.c, m.d, m.e, m.f);
  } else copyPicture(ctx, picture, -picture.cw / 2, -picture.ch / 2, picture.cw, picture.ch);
}

// Copies a picture (its record) onto a context at a place, at its own size in the context's pixels or at the size
// given: from the whole of its own canvas, or from its corner of a ready one (a copy of part of a canvas takes the
// browser's slower path, kept to the frames before the picture has its own).
export function copyPicture(c, { surface, sw, sh }, x, y, w, h) {
  const own = surface.width === sw && surface.height === sh;
  if (w === undefined) { if (own) c.drawImage(surface, x, y); else c.drawImage(surface, 0, 0, sw, sh, x, y, sw, sh); }
  else if (own) c.drawImage(surface, x, y, w, h);
  else c.drawImage(surface, 0, 0, sw, sh, x, y, w, h);
}

// A canvas makes its store at its first drawing, 0.2-1.2 ms for a picture at a phone's pixel ratio, and a level's
// first drawing made a dozen (its pieces and rows take the level's own sizes). A few canvases are kept ready, their
// stores made while the page has nothing to draw: a new picture that fits is drawn in the corner of one, and copied
// to a canvas of its own size when the page is next idle, the ready one cleared and kept for the next picture.
// Where none is ready, or the picture is larger, it takes a canvas of its own at once. A picture's record holds its
// canvas (surface) and the canvas pixels it takes there from the corner (sw, sh).
const READY = 32, READY_PX = 512;
const ready = [], onReady = [];
export function surfaceFor(picture) {
  const { sw, sh } = picture;
  if (sw <= READY_PX && sh <= READY_PX && ready.length > 0) {
    picture.surface = ready.pop();
    onReady.push(picture);
    whenIdle();
  } else picture.surface = Object.assign(document.createElement("canvas"), { width: sw, height: sh });
  return picture.surface;
}
// Whether every ready canvas stands ready and no picture waits for its own (the browser tests wait for it, as a
// player's page stands after a moment at rest).
export const picturesSettled = () => onReady.length === 0 && ready.length === READY;
let waiting = false;
function whenIdle() {
  if (waiting) return;
  waiting = true;
  const run = (idle) => {
    waiting = false;
    // A browser that tells no idle time gives the work a few milliseconds at a time.
    const until = performance.now() + 4, left = () => idle ? idle.timeRemaining() > 2 : performance.now() < until;
    while (onReady.length > 0 && left()) {
      const picture = onReady.pop(), was = picture.surface;
      const own = Object.assign(document.createElement("canvas"), { width: picture.sw, height: picture.sh });
      own.getContext("2d", { willReadFrequently: true }).drawImage(was, 0, 0);
      picture.surface = own;
      was.getContext("2d", { willReadFrequently: true }).clearRect(0, 0, picture.sw, picture.sh);
      ready.push(was);
    }
    while (onReady.length === 0 && ready.length < READY && left()) {
      const made = Object.assign(document.createElement("canvas"), { width: READY_PX, height: READY_PX });
      made.getContext("2d", { willReadFrequently: true }).clearRect(0, 0, 1, 1);
      ready.push(made);
    }
    if (onReady.length > 0 || ready.length < READY) whenIdle();
  };
  if (window.requestIdleCallback) requestIdleCallback(run); else setTimeout(run, 50);
}
whenIdle();

// Draws a plain picture at once, at the canvas pixel its kept picture's copy would take (that picture's room is 2).
function drawPlain(kind, variant, p, w, h) {
  const ratio = view.ratio, m = ctx.getTransform();
  ctx.save();
  if (m.b === 0 && m.c === 0 && Math.abs(m.a - ratio) < 1e-9 && Math.abs(m.d - ratio) < 1e-9) {
    const half = (size) => (size + 4) / 2 * ratio;
    ctx.translate((Math.round(m.e - half(w)) + half(w) - m.e) / ratio, (Math.round(m.f - half(h)) + half(h) - m.f) / ratio);
  }
  ART[kind](ctx, w, h, variant, p);
  ctx.restore();
}

export function roundRect(c, x, y, w, h, r) {
  c.beginPath();
  c.moveTo(x + r, y);
  c.arcTo(x + w, y, x + w, y + h, r);
  c.arcTo(x + w, y + h, x, y + h, r);
  c.arcTo(x, y + h, x, y, r);
  c.arcTo(x, y, x + w, y, r);
  c.closePath();
}

export function outline(c, width) { c.lineWidth = width; c.strokeStyle = "rgba(0,0,0,0.7)"; c.stroke(); }

function polygon(c, points) {
  c.beginPath();
  points.forEach(([x, y], i) => (i ? c.lineTo(x, y) : c.moveTo(x, y)));
  c.closePath();
}

function starPath(c, r, inner, spikes) {
  const pts = [];
  for (let i = 0; i < spikes * 2; i++) {
    const a = -Math.PI / 2 + i * Math.PI / spikes, rr = i % 2 ? r * inner : r;
    pts.push([Math.cos(a) * rr, Math.sin(a) * rr]);
  }
  polygon(c, pts);
}

// The bandit's mask and eyes, common to every bandit shape.
function mask(c, r, band = "#111") {
  c.fillStyle = band;
  c.fillRect(-r * 0.62, -r * 0.28, r * 1.24, r * 0.3);
  c.fillStyle = "#fff";
  for (const ex of [-0.27, 0.27]) { c.beginPath(); c.arc(ex * r, -r * 0.13, r * 0.09, 0, Math.PI * 2); c.fill(); }
}

// Each colour has its own body shape: black square, red round, green triangle, pink diamond.
function bandit(shape, fill, band) {
  return (c, w, h) => {
    const r = Math.min(w, h) * 0.45;
    if (shape === "square") { roundRect(c, -r, -r, 2 * r, 2 * r, r * 0.25); }
    else if (shape === "circle") { c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); }
    else if (shape === "triangle") { polygon(c, [[0, -r * 1.05], [r * 1.05, r * 0.85], [-r * 1.05, r * 0.85]]); }
    else { polygon(c, [[0, -r * 1.1], [r, 0], [0, r * 1.1], [-r, 0]]); }
    c.fillStyle = fill;
    c.fill();
    outline(c, Math.max(1, r * 0.08));
    mask(c, r, band);
  };
}

function burst(colors, spikes, inner) {
  return (c, w, h) => {
    const r = Math.min(w, h) * 0.47;
    colors.forEach((col, i) => {
      starPath(c, r * (1 - i * 0.38), inner, spikes);
      c.fillStyle = col;
      c.fill();
      if (i === 0) outline(c, Math.max(1, r * 0.05));
    });
  };
}

export const ART = {
  banditBlack: bandit("square", "#3a3a40", "#d33"),
  banditRed: bandit("circle", "#d8322e", "#111"),
  banditGreen: bandit("triangle", "#2fa84f", "#111"),
  banditPink: bandit("diamond", "#f07ac0", "#111"),
  boss(c, w, h) {
    const r = Math.min(w, h) * 0.42;
    ART.banditRed(c, w * 0.92, h * 0.92);
    polygon(c, [[-r * 0.6, -r * 0.75], [-r * 0.6, -r * 1.15], [-r * 0.3, -r * 0.95], [0, -r * 1.25], [r * 0.3, -r * 0.95], [r * 0.6, -r * 1.15], [r * 0.6, -r * 0.75]]);
    c.fillStyle = "#f5c518"; c.fill(); outline(c, 1.5);
  },
  crew(c, w, h, v, p) {
    const name = p.sprite || "";
    const r = Math.min(w, h) * 0.45;
    const base = /4/.test(name) ? "banditPink" : /3/.test(name) ? "banditGreen" : /2/.test(name) ? "banditBlack" : "banditRed";
    ART[base](c, w, h);
    c.fillStyle = "#2d62e0";
    c.fillRect(-r * 0.9, -r * 0.72, r * 1.8, r * 0.3);
    polygon(c, [[r * 0.8, -r * 0.6], [r * 1.15, -r * 0.25], [r * 0.85, -r * 0.2]]); c.fill();
  },
  // A Bomb Bandit: a pink bandit carrying a large black bomb with a burning fuse.
  bomb(c, w, h) {
    const r = Math.min(w, h) * 0.45;
    ART.banditPink(c, w * 0.8, h * 0.8);
    c.beginPath(); c.arc(r * 0.42, r * 0.42, r * 0.52, 0, Math.PI * 2); c.fillStyle = "#16161a"; c.fill();
    c.lineWidth = Math.max(1, r * 0.06); c.strokeStyle = "#fff"; c.stroke();
    c.beginPath(); c.arc(r * 0.28, r * 0.28, r * 0.14, 0, Math.PI * 2); c.fillStyle = "rgba(255,255,255,0.35)"; c.fill();
    c.strokeStyle = "#f90"; c.lineWidth = Math.max(1.5, r * 0.1);
    c.beginPath(); c.moveTo(r * 0.7, r * 0.02); c.lineTo(r * 0.9, -r * 0.25); c.stroke();
    c.save(); c.translate(r * 0.92, -r * 0.3); starPath(c, r * 0.2, 0.45, 6); c.fillStyle = "#ffd21f"; c.fill(); c.restore();
  },
  hostage(c, w, h, v) {
    const r = Math.min(w, h) * 0.45;
    c.beginPath(); c.arc(0, -r * 0.45, r * 0.38, 0, Math.PI * 2); c.fillStyle = "#f1c9a0"; c.fill(); outline(c, 1.5);
    roundRect(c, -r * 0.55, -r * 0.05, r * 1.1, r * 1.0, r * 0.2); c.fillStyle = "#e8e2d0"; c.fill(); outline(c, 1.5);
    c.strokeStyle = "#8b5a2b"; c.lineWidth = Math.max(1, r * 0.1);
    for (const ry of [0.2, 0.55]) { c.beginPath(); c.moveTo(-r * 0.6, r * ry); c.lineTo(r * 0.6, r * ry); c.stroke(); }
    // The state: rescued wears a green ring, hit a red cross, bitten a purple ring with the bite's two marks.
    c.lineWidth = Math.max(1.5, r * 0.14);
    if (v[0] === "rescued") { c.strokeStyle = "#2fa84f"; c.beginPath(); c.arc(0, 0, r * 1.05, 0, Math.PI * 2); c.stroke(); }
    if (v[0] === "hit") { c.strokeStyle = "#e21b1b"; c.beginPath(); c.moveTo(-r, -r); c.lineTo(r, r); c.moveTo(r, -r); c.lineTo(-r, r); c.stroke(); }
    if (v[0] === "bitten") {
      c.lineWidth = Math.max(2.5, r * 0.2); c.strokeStyle = "#b44cff";
      c.beginPath(); c.arc(0, 0, r * 1.08, 0, Math.PI * 2); c.stroke();
      c.fillStyle = "#b44cff";
      for (const side of [-1, 1]) { c.beginPath(); c.arc(side * r * 0.22, r * 0.3, r * 0.13, 0, Math.PI * 2); c.fill(); }
    }
  },
  // The desert levels' spider: a dark body with eight legs, edged in light so that it shows over the dark pieces.
  spider(c, w, h) {
    const r = Math.min(w, h) * 0.3;
    for (const [colour, width] of [["#f3e6c4", r * 0.34], ["#2b2b2b", r * 0.14]]) {
      c.strokeStyle = colour; c.lineWidth = Math.max(1, width);
      for (const side of [-1, 1]) {
        for (const a of [-0.6, -0.2, 0.2, 0.6]) {
          c.beginPath(); c.moveTo(0, 0); c.lineTo(side * r * 1.5, a * r * 2); c.stroke();
        }
      }
    }
    c.beginPath(); c.arc(0, 0, r * 0.75, 0, Math.PI * 2); c.fillStyle = "#3a2a2a"; c.fill();
    c.lineWidth = Math.max(2, r * 0.16); c.strokeStyle = "#f3e6c4"; c.stroke();
    c.fillStyle = "#e21b1b";
    for (const side of [-1, 1]) { c.beginPath(); c.arc(side * r * 0.25, -r * 0.35, r * 0.12, 0, Math.PI * 2); c.fill(); }
  },
  cloud(c, w, h) {
    c.fillStyle = "rgba(235, 240, 248, 0.85)";
    for (const [x, y, rr] of [[-0.25, 0.05, 0.28], [0.05, -0.1, 0.34], [0.3, 0.08, 0.26], [0, 0.15, 0.3]]) {
      c.beginPath(); c.arc(x * w, y * h, rr * Math.min(w, h), 0, Math.PI * 2); c.fill();
    }
  },
  // One of the hidden painting's three parts: a slice of a sunset over the hills, left to right.
  painting(c, w, h, v) {
    const part = Math.max(0, Math.min(2, (parseInt(v, 10) || 1) - 1));
    const sky = c.createLinearGradient(0, -h / 2, 0, h / 2);
    sky.addColorStop(0, "#f6a04d"); sky.addColorStop(0.6, "#f7d08a"); sky.addColorStop(1, "#5b8c3a");
    c.fillStyle = sky; c.fillRect(-w / 2, -h / 2, w, h);
    c.beginPath(); c.moveTo(-w / 2, h / 2);
    for (let i = 0; i <= 8; i++) {
      const t = (part + i / 8) / 3;
      c.lineTo(-w / 2 + (w * i) / 8, h * (0.15 - 0.2 * Math.sin(t * Math.PI * 2)));
    }
    c.lineTo(w / 2, h / 2); c.closePath(); c.fillStyle = "#3f6b2a"; c.fill();
    if (part === 1) { c.beginPath(); c.arc(0, -h * 0.15, Math.min(w, h) * 0.18, 0, Math.PI * 2); c.fillStyle = "#fff3b0"; c.fill(); }
    c.strokeStyle = "#6b4a1f"; c.lineWidth = Math.max(1, Math.min(w, h) * 0.06); c.strokeRect(-w / 2, -h / 2, w, h);
  },
  ghost(c, w, h) {
    const r = Math.min(w, h) * 0.45;
    c.beginPath();
    c.arc(0, -r * 0.15, r * 0.85, Math.PI, 0);
    for (let i = 0; i <= 4; i++) c.lineTo(r * 0.85 - i * r * 0.425, i % 2 ? r * 0.7 : r * 0.95);
    c.closePath();
    c.fillStyle = "#e6ecf5"; c.fill(); outline(c, 1.5);
    c.fillStyle = "#223";
    for (const ex of [-0.3, 0.3]) { c.beginPath(); c.arc(ex * r, -r * 0.2, r * 0.12, 0, Math.PI * 2); c.fill(); }
  },
  chameleon(c, w, h) {
    const r = Math.min(w, h) * 0.45, cols = ["#3a3a40", "#d8322e", "#2fa84f", "#f07ac0"];
    cols.forEach((col, i) => { c.beginPath(); c.moveTo(0, 0); c.arc(0, 0, r, i * Math.PI / 2, (i + 1) * Math.PI / 2); c.fillStyle = col; c.fill(); });
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); outline(c, Math.max(1, r * 0.08));
    c.beginPath(); c.arc(0, 0, r * 0.35, 0, Math.PI * 2); c.fillStyle = "#fff"; c.fill();
  },
  spark: burst(["#ffd21f", "#fff6b0"], 6, 0.5),
  superSpark: burst(["#ff8c1a", "#ffd21f", "#fff"], 8, 0.45),
  ultra(c, w, h) {
    const r = Math.min(w, h) * 0.45;
    burst(["#7b3fe4"], 12, 0.7)(c, w, h);
    c.beginPath(); c.arc(0, 0, r * 0.5, 0, Math.PI * 2); c.fillStyle = "#fff"; c.fill();
    c.beginPath(); c.arc(0, 0, r * 0.3, 0, Math.PI * 2); c.fillStyle = "#7b3fe4"; c.fill();
  },
  superUltra(c, w, h) {
    burst(["#e21b5a", "#7b3fe4", "#ffd21f"], 12, 0.6)(c, w, h);
  },
  comboBonus(c, w, h, v, p) {
    const name = p.sprite || "";
    burst(["#1fb5c9", "#e6fbff"], 5, 0.5)(c, w, h);
    const r = Math.min(w, h) * 0.45;
    c.font = `bold ${r * 0.5}px sans-serif`; c.textAlign = "center"; c.textBaseline = "middle"; c.fillStyle = "#134";
    c.fillText(name.replace(/^bonus_/i, ""), 0, 0);
  },
  star(c, w, h) { starPath(c, Math.min(w, h) * 0.47, 0.45, 5); c.fillStyle = "#f5c518"; c.fill(); outline(c, 2); },
  starEmpty(c, w, h) {
    starPath(c, Math.min(w, h) * 0.47, 0.45, 5);
    c.fillStyle = "rgba(255,255,255,0.15)"; c.fill();
    c.lineWidth = 2; c.strokeStyle = "#c9c9c9"; c.stroke();
  },
  tick(c, w, h) { tickMark(c, w, h, "#2fd15a"); },
  tickHidden(c, w, h) {
    const r = Math.min(w, h) * 0.4;
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); c.fillStyle = "rgba(120,120,130,0.5)"; c.fill();
    c.font = `bold ${r * 1.3}px sans-serif`; c.textAlign = "center"; c.textBaseline = "middle"; c.fillStyle = "#ddd";
    c.fillText("?", 0, r * 0.05);
  },
  background(c, w, h) {
    const g = c.createLinearGradient(0, -h / 2, 0, h / 2);
    g.addColorStop(0, "#2b3a55"); g.addColorStop(1, "#161c28");
    c.fillStyle = g; c.fillRect(-w / 2, -h / 2, w, h);
  },
  // An ammo case with as many cartridges as its name says (red: none left, white: the menu's light set).
  ammoCase(c, w, h, [count, set]) {
    const s = Math.min(w, h) * 0.9, n = Math.min(5, Number(count || 0)), name = set || "";
    roundRect(c, -s / 2, -s / 2, s, s, s * 0.12);
    c.fillStyle = /red/i.test(name) ? "#7a2420" : /white/i.test(name) ? "#8a7a5a" : "#6b5a3a"; c.fill(); outline(c, 1.5);
    const cw = s / 7;
    for (let i = 0; i < 5; i++) {
      roundRect(c, -s / 2 + cw * (0.6 + i * 1.2), -s * 0.32, cw * 0.8, s * 0.64, cw * 0.35);
      c.fillStyle = i < n ? "#e8b43a" : "rgba(0,0,0,0.35)"; c.fill();
    }
  },
  cartridge(c, w, h, v, p) {
    const name = p.sprite || "";
    const cw = Math.min(w, h * 0.5) * 0.8, ch = Math.min(h, w * 2) * 0.9;
    roundRect(c, -cw / 2, -ch / 2, cw, ch, cw * 0.45);
    c.fillStyle = /red/i.test(name) ? "#d8322e" : "#e8b43a"; c.fill(); outline(c, 1.5);
  },
  // The daily wheel: twelve slots, the first at the top under the pointer.
  // A slot that holds no prize shows a struck-out ring where its prize would stand.
  wheel(c, w, h, [empty]) {
    const r = Math.min(w, h) * 0.48, cols = ["#d8322e", "#f5c518", "#2fa84f", "#2d62e0"];
    const none = new Set((empty || "").split(".").filter(Boolean).map(Number));
    for (let i = 0; i < 12; i++) {
      const a0 = -Math.PI / 2 - Math.PI / 12 + i * Math.PI / 6;
      c.beginPath(); c.moveTo(0, 0); c.arc(0, 0, r, a0, a0 + Math.PI / 6); c.closePath();
      c.fillStyle = cols[i % 4]; c.fill();
      if (!none.has(i)) continue;
      const a = a0 + Math.PI / 12, d = r * 0.74, m = r * 0.1;
      c.save(); c.translate(Math.cos(a) * d, Math.sin(a) * d);
      c.beginPath(); c.arc(0, 0, m, 0, Math.PI * 2); c.lineWidth = Math.max(2, m * 0.3); c.strokeStyle = "rgba(255,255,255,0.85)"; c.stroke();
      c.beginPath(); c.moveTo(-m * 0.7, m * 0.7); c.lineTo(m * 0.7, -m * 0.7); c.stroke();
      c.restore();
    }
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); outline(c, 3);
    c.beginPath(); c.arc(0, 0, r * 0.12, 0, Math.PI * 2); c.fillStyle = "#fff"; c.fill(); outline(c, 2);
  },
  pointer(c, w, h) {
    polygon(c, [[-w * 0.45, -h * 0.45], [w * 0.45, -h * 0.45], [0, h * 0.5]]);
    c.fillStyle = "#f4f4f4"; c.fill(); outline(c, 2);
  },
  frameLocked(c, w, h) {
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(w, h) * 0.06);
    c.fillStyle = "#3a3f4a"; c.fill(); outline(c, 2);
    const r = Math.min(w, h) * 0.16;
    c.lineWidth = r * 0.3; c.strokeStyle = "#c9ccd3";
    c.beginPath(); c.arc(0, -r * 0.4, r * 0.6, Math.PI, 0); c.stroke();
    roundRect(c, -r * 0.9, -r * 0.4, r * 1.8, r * 1.4, r * 0.2); c.fillStyle = "#c9ccd3"; c.fill();
  },
  frameOpen(c, w, h) {
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(w, h) * 0.06);
    c.fillStyle = "#2f6fd6"; c.fill(); c.lineWidth = 3; c.strokeStyle = "#f5c518"; c.stroke();
  },
  // A goal not met yet: an empty box where its tick will stand.
  tickNotYet(c, w, h) {
    const r = Math.min(w, h) * 0.36;
    roundRect(c, -r, -r, 2 * r, 2 * r, r * 0.25);
    c.lineWidth = Math.max(1.5, r * 0.22); c.strokeStyle = "rgba(225,228,235,0.9)"; c.stroke();
  },
  lampGreen(c, w, h) { lamp(c, w, h, "#36e05a"); },
  lampRed(c, w, h) { lamp(c, w, h, "#e0362f"); },
  // A button's plate, in its image's colour if the game gave it one.
  button(c, w, h, v, p) {
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(h / 3, 14));
    c.fillStyle = !isWhite(p.color) ? rgba(p.color, 1) : "#2f6fd6"; c.fill();
    c.lineWidth = 2; c.strokeStyle = "#cfe0ff"; c.stroke();
  },
  levelButton(c, w, h) {
    const r = Math.min(w, h) * 0.48;
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2);
    c.fillStyle = "#e0902a"; c.fill(); c.lineWidth = 3; c.strokeStyle = "#fff2c4"; c.stroke();
  },
  // A plate in the colour the game gave it (panels, veils).
  plate(c, w, h, v, p) {
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(w, h, 40) * 0.3);
    c.fillStyle = rgba(p.color, 1); c.fill();
  },
  path(c, w, h, [state]) {
    c.setLineDash([Math.max(3, h * 0.15), Math.max(3, h * 0.12)]);
    c.lineWidth = Math.max(3, h * 0.12); c.lineCap = "round";
    c.strokeStyle = state === "opening" ? "#ffe27a" : "rgba(240,230,200,0.55)";
    c.beginPath(); c.moveTo(-w / 2, 0); c.lineTo(w / 2, 0); c.stroke(); c.setLineDash([]);
  },
  medal(c, w, h) {
    const r = Math.min(w, h) * 0.4;
    polygon(c, [[-r * 0.5, -r * 1.2], [0, -r * 0.2], [r * 0.5, -r * 1.2]]); c.fillStyle = "#2d62e0"; c.fill();
    c.beginPath(); c.arc(0, r * 0.2, r * 0.8, 0, Math.PI * 2); c.fillStyle = "#f5c518"; c.fill(); outline(c, 1.5);
    starPath(c, r * 0.5, 0.45, 5); c.fillStyle = "#fff6b0"; c.fill();
  },
  coin(c, w, h) {
    const r = Math.min(w, h) * 0.42;
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); c.fillStyle = "#f5c518"; c.fill(); outline(c, 2);
    c.beginPath(); c.arc(0, 0, r * 0.65, 0, Math.PI * 2); c.lineWidth = Math.max(1, r * 0.12); c.strokeStyle = "#c9961a"; c.stroke();
  },
  coinPack(c, w, h) { ART.button(c, w, h, [], { color: [0.85, 0.6, 0.1, 1] }); },
  // A booster of the inventory: a dark plate with a spark in its corner (its name is its label).
  booster(c, w, h) {
    ART.button(c, w, h, [], { color: [0.25, 0.3, 0.45, 1] });
    const s = Math.min(w, h) * 0.35;
    c.save(); c.translate(w / 2 - s * 0.55, -h / 2 + s * 0.55); ART.spark(c, s, s); c.restore();
  },
  // A wheel prize: a coin, or a booster's spark.
  // A prize (a wedge's, a won one, a case's content) is drawn as the thing its name says.
  prize(c, w, h, v, p) {
    const name = (p.label || "").toLowerCase();
    if (/coin/.test(name)) ART.coin(c, w, h);
    else if (/case/.test(name)) ART.ammoCase(c, w, h, ["3"]);
    else if (/\u2014/.test(name)) { c.beginPath(); c.arc(0, 0, Math.min(w, h) * 0.3, 0, Math.PI * 2); c.fillStyle = "rgba(255,255,255,0.3)"; c.fill(); }
    else if (/super spark/.test(name)) ART.superSpark(c, w, h);
    else if (/ultra/.test(name)) ART.ultra(c, w, h);
    else if (/back move/.test(name)) ART.backMove(c, w, h);
    else if (/free move/.test(name)) ART.freeMove(c, w, h);
    else if (/storm/.test(name)) ART.stormWeapon(c, w, h, v, {});
    else ART.spark(c, w, h);
  },
  gift(c, w, h) {
    const s = Math.min(w, h) * 0.8;
    roundRect(c, -s / 2, -s / 3, s, s * 0.8, s * 0.08); c.fillStyle = "#d8322e"; c.fill(); outline(c, 1.5);
    c.fillStyle = "#f5c518"; c.fillRect(-s * 0.08, -s / 3, s * 0.16, s * 0.8); c.fillRect(-s / 2, 0, s, s * 0.14);
  },
  halo(c, w, h) {
    const r = Math.min(w, h) / 2, g = c.createRadialGradient(0, 0, r * 0.1, 0, 0, r);
    g.addColorStop(0, "rgba(255,240,170,0.8)"); g.addColorStop(1, "rgba(255,240,170,0)");
    c.fillStyle = g; c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); c.fill();
  },
  // The social network's stand-in: a generic sign of people linked (three dots joined), no real network's mark.
  social(c, w, h) {
    const s = Math.min(w, h) * 0.8;
    roundRect(c, -s / 2, -s / 2, s, s, s * 0.2); c.fillStyle = "#3f8f7a"; c.fill();
    const dots = [[-s * 0.22, 0], [s * 0.2, -s * 0.2], [s * 0.2, s * 0.2]];
    c.strokeStyle = "#fff"; c.lineWidth = Math.max(1, s * 0.07);
    c.beginPath(); c.moveTo(...dots[1]); c.lineTo(...dots[0]); c.lineTo(...dots[2]); c.stroke();
    c.fillStyle = "#fff";
    for (const [dx, dy] of dots) { c.beginPath(); c.arc(dx, dy, s * 0.11, 0, Math.PI * 2); c.fill(); }
  },
  // A count's icon is drawn above its text (drawCaption), not in its box.
  icon() {},
  // The special moves and the storm weapon: an arrow turning back, an arrow free to go, a bolt.
  backMove(c, w, h) { moveArrow(c, w, h, -1, "#e0902a"); },
  freeMove(c, w, h) { moveArrow(c, w, h, 1, "#2fa84f"); },
  // The storm weapon's button: a plate with the bolt at its left end, its label right of the bolt (drawText); live it
  // glows amber, off it is grey with a grey bolt (drawArt greys it further).
  stormWeapon(c, w, h, v, p) {
    const live = p.interactable !== false;
    if (p.text) {
      roundRect(c, -w / 2, -h / 2, w, h, Math.min(h / 3, 14));
      c.fillStyle = live ? "#b5521b" : "#4a4d55"; c.fill();
      c.lineWidth = 2; c.strokeStyle = live ? "#ffd21f" : "#8a8d95"; c.stroke();
    }
    const s = p.text ? Math.min(h * 0.8, w * 0.3) : Math.min(w, h) * 0.9, x = p.text ? -w / 2 + s / 2 + 4 : 0;
    c.save(); c.translate(x, 0);
    if (!p.text) { c.beginPath(); c.arc(0, 0, s / 2, 0, Math.PI * 2); c.fillStyle = "#2b3a55"; c.fill(); outline(c, 1.5); }
    polygon(c, [[s * 0.08, -s * 0.42], [-s * 0.22, s * 0.05], [-s * 0.02, s * 0.05], [-s * 0.1, s * 0.42], [s * 0.22, -s * 0.08], [s * 0.02, -s * 0.08]]);
    c.fillStyle = live ? "#ffd21f" : "#9a9da5"; c.fill();
    c.restore();
  },
  // The storm's meter: five segments, as many filled as the storm's level (0 to 5; past 5 all of them, red).
  meter(c, w, h, [level]) {
    const n = Number(level) || 0, gap = Math.max(1.5, w * 0.03), sw = (w - 6 * gap) / 5, sh = h * 0.7;
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(w, h) * 0.25); c.fillStyle = "#3a2f22"; c.fill(); outline(c, 1.5);
    for (let i = 0; i < 5; i++) {
      roundRect(c, -w / 2 + gap + i * (sw + gap), -sh / 2, sw, sh, Math.min(sw, sh) * 0.25);
      c.fillStyle = i < n ? (n > 5 ? "#e0362f" : ["#f7d08a", "#f5b94a", "#f0912a", "#e66a1f", "#d8441a"][i]) : "rgba(255,255,255,0.12)";
      c.fill();
    }
  },
  // An effect that shows nothing of its own.
  still() {},
  // The talking character: a bandit's head, large, beside the lines it says.
  character(c, w, h) {
    const s = Math.max(Math.min(w, h), 60);
    ART.banditRed(c, s, s);
    c.beginPath(); c.ellipse(0, s * 0.2, s * 0.16, s * 0.05, 0, 0, Math.PI * 2); c.fillStyle = "#3a1010"; c.fill();
  },
  // Its mouth frames: from closed (1) to wide open (4).
  mouth(c, w, h, [frame]) {
    const s = Math.max(Math.min(w, h), 30), open = (Number(frame) || 1) / 4;
    c.beginPath(); c.ellipse(0, 0, s * 0.3, Math.max(1, s * 0.22 * open), 0, 0, Math.PI * 2);
    c.fillStyle = "#3a1010"; c.fill(); outline(c, 1.5);
  },
};

// A round arrow turning one way (-1: back, counter-clockwise; 1: on, clockwise).
function moveArrow(c, w, h, way, col) {
  const r = Math.min(w, h) * 0.42;
  c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); c.fillStyle = col; c.fill(); outline(c, 1.5);
  const a0 = -Math.PI * 0.8, a1 = Math.PI * 0.5, rr = r * 0.55;
  c.beginPath(); c.arc(0, 0, rr, a0, a1, way < 0); c.lineWidth = Math.max(2, r * 0.18); c.strokeStyle = "#fff"; c.stroke();
  // The arc ends at the bottom, going left when it turns clockwise and right the other way: the head points on.
  const ex = Math.cos(a1) * rr, ey = Math.sin(a1) * rr;
  polygon(c, [[ex, ey - r * 0.22], [ex, ey + r * 0.22], [ex - way * r * 0.3, ey]]); c.fillStyle = "#fff"; c.fill();
}

function tickMark(c, w, h, col) {
  const r = Math.min(w, h) * 0.4;
  c.beginPath(); c.moveTo(-r, 0); c.lineTo(-r * 0.3, r * 0.7); c.lineTo(r, -r * 0.7);
  c.lineWidth = Math.max(2, r * 0.3); c.lineCap = "round"; c.strokeStyle = col; c.stroke();
}

function lamp(c, w, h, col) {
  const r = Math.min(w, h) * 0.42;
  c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2);
  c.fillStyle = col; c.shadowColor = col; c.shadowBlur = r; c.fill(); c.shadowBlur = 0;
  outline(c, Math.max(1, r * 0.1));
}

// A picture as the page draws it for the given art ("meter:3") at the given CSS size, as a PNG data address (the
// browser tests tell pictures apart with it).
export function picture(art, w, h, props = {}) {
  const [kind, ...variant] = art.split(":"), surface = Object.assign(document.createElement("canvas"), { width: w, height: h });
  const c = surface.getContext("2d");
  c.translate(w / 2, h / 2);
  ART[kind](c, w, h, variant, { art, ...props });
  return surface.toDataURL("image/png");
}
