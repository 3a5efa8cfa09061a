// The sparks of a playing particle effect, and the layer over the game's canvas on which the world's are drawn.
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { inCanvas, onLayout, view } from "./layout.js";
import { onStream, scene } from "./stream.js";
import { countPaint, ctx, drawOn, fitLayer, inkLayer } from "./surface.js";

// The sparks of the world's playing effects (a level's fog over its board) are drawn on a layer of their own over the
// game's canvas, inside the world's view and never over a panel: they move every frame, and the game's canvas under
// them is then drawn again only where the game changes. The sparks of a screen's effects are drawn in their order on
// the game's canvas (under what is drawn after them).
export const sparkLayer = document.getElementById("sparks"), sparkCtx = sparkLayer.getContext("2d");
export let layerEffects = [];   // { id, x, y, size, rot, alpha } on the canvas (CSS pixels), found by the last full drawing
let layerBoxes = [];     // where the layer drew sparks last (canvas CSS pixels)

// The layer follows the game's canvas, and goes with it when the game has closed.
onLayout({ placed: () => fitLayer(sparkLayer) });
onStream({ closed: () => { sparkLayer.style.display = "none"; } });

// Draws the world's sparks for the moment given, inside the world's view (clip: sets the context's clip to it); each
// effect's drawn report (drawnOf its id) is given the boxes its sparks reach.
export function drawSparkLayer(clip, time, drawnOf) {
  if (layerBoxes.length === 0 && layerEffects.length === 0) return;
  countPaint(false);
  sparkCtx.setTransform(view.ratio, 0, 0, view.ratio, 0, 0);
  for (const [x0, y0, x1, y1] of layerBoxes) sparkCtx.clearRect(x0 - 1, y0 - 1, x1 - x0 + 2, y1 - y0 + 2);
  layerBoxes = [];
  if (layerEffects.length === 0 || !scene.camera) return;
  inkLayer(sparkLayer);
  const screen = drawOn(sparkCtx);
  ctx.save();
  clip();
  for (const e of layerEffects) {
    const sparks = sparksOf(e.x, e.y, e.size, e.rot, time), boxes = sparkBoxes(sparks);
    drawSparks(sparks, e.alpha);
    for (const b of boxes) layerBoxes.push(inCanvas(b));
    const drawn = drawnOf(e.id);
    if (drawn) drawn.sparks = boxes;
  }
  ctx.restore();
  drawOn(screen);
}


// A playing particle effect: sparks and bits of colour bursting out from it, again and again, as far as its size
// reaches. Every spark keeps one small size, however large the effect (one over the whole board included): none
// hides a piece.
const BURST_COLOURS = ["#ffe27a", "#f07ac0", "#2fa84f", "#2d62e0", "#d8322e"];
export const SPARK = 8;   // the longest a spark is drawn, CSS pixels (a piece is 41 or more)

// The sparks of an effect centred at (x, y) on the canvas (CSS pixels), turned as the effect is, at the moment t
// (seconds): each with its place, turn, length, shape, colour and fade.
export function sparksOf(x, y, size, rot, t) {
  const r = Math.max(16, size * 0.6), cycle = 1.2, len = Math.min(SPARK, r * 0.18), turn = -(rot || 0) * Math.PI / 180;
  const cos = Math.cos(turn), sin = Math.sin(turn), sparks = [];
  for (let i = 0; i < 16; i++) {
    const k = ((t + i * 0.075) % cycle) / cycle, a = i * 2.399 + Math.floor((t + i * 0.075) / cycle);
    const d = r * (0.2 + k * 1.1), dx = Math.cos(a) * d, dy = Math.sin(a) * d + k * k * r * 0.4;
    sparks.push({ x: x + dx * cos - dy * sin, y: y + dx * sin + dy * cos, turn: a + t * 4 + turn, len, round: i % 2 === 0,
      colour: BURST_COLOURS[i % BURST_COLOURS.length], alpha: Math.max(0, 1 - k) });
  }
  return sparks;
}

// Where each spark reaches (window CSS pixels: the page's report and the places drawn again).
export const sparkBoxes = (sparks) => sparks.map(s => [view.left + s.x - s.len * 0.6, view.top + s.y - s.len * 0.6, view.left + s.x + s.len * 0.6, view.top + s.y + s.len * 0.6]);

export function drawSparks(sparks, alpha) {
  ctx.save();
  for (const s of sparks) {
    ctx.setTransform(view.ratio, 0, 0, view.ratio, 0, 0);
    ctx.globalAlpha = Math.max(0, Math.min(1, alpha)) * s.alpha;
    ctx.fillStyle = s.colour;
    ctx.beginPath();
    if (s.round) ctx.arc(s.x, s.y, s.len / 3, 0, Math.PI * 2);
    else { ctx.translate(s.x, s.y); ctx.rotate(s.turn); ctx.rect(-s.len * 0.275, -s.len / 2, s.len * 0.55, s.len); }
    ctx.fill();
  }
  ctx.restore();
}
