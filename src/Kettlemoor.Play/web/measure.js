// The page's measures of its own drawing: frames a second, and the drawing's cost a frame (the browser tests'
// hooks).
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { onResample } from "./art.js";
import { draw } from "./draw.js";
import { sparkCtx } from "./sparks.js";
import { onStream } from "./stream.js";
import { onPaint, screenCtx } from "./surface.js";

// How many frames a second the page draws the scene, drawing it on every frame for the given seconds (the browser
// tests' measure of a talk's drawing cost).
export const measureFps = (seconds) => new Promise((done) => {
  let frames = 0;
  const start = performance.now();
  const step = (now) => {
    draw();
    frames++;
    if (now - start < seconds * 1000) requestAnimationFrame(step);
    else done(frames / ((now - start) / 1000));
  };
  requestAnimationFrame(step);
});

// The page's drawing cost per frame the browser shows, over the given seconds (the browser tests compare one
// screen's with another's, measured in one run): the time spent drawing, the canvas's work included (read back
// once a frame that painted, so that none of it is left for later), divided by the frames shown; with how many of
// them painted and how many painted the whole screen; and how many of the board's pieces had their picture scaled to
// another size as it was copied (each such copy is many times dearer than a copy pixel for pixel).
export let drawClock = null;   // { ms, paints, whole, resampled } while a measure runs
let paints = 0, wholePaints = 0;

// A drawing painted the canvas (the whole of it, or a part).
export function countPaint(whole) {
  paints++;
  if (whole) wholePaints++;
}

// The page draws through the measures, which count what each drawing paints and copies scaled.
onStream({ draw: timedDraw });
onPaint(countPaint);
onResample(() => { if (drawClock) drawClock.resampled++; });

export function timedDraw() {
  if (!drawClock) { draw(); return; }
  const start = performance.now(), before = paints, whole = wholePaints;
  draw();
  if (paints === before) { drawClock.ms += performance.now() - start; return; }
  screenCtx.getImageData(0, 0, 1, 1);
  sparkCtx.getImageData(0, 0, 1, 1);
  const ms = performance.now() - start;
  drawClock.ms += ms;
  drawClock.paints++;
  drawClock.whole += wholePaints - whole;
  drawClock.draws?.push([start - drawClock.start, ms, wholePaints - whole]);
}

// With frames: also every frame's length (ms from the one before) and every drawing that painted ([ms from the
// start, ms it took, whole-screen paints in it]): the page's own frames probe reads a level's opening so.
export const measureDraw = (seconds, frames = false) => new Promise((done) => {
  const start = performance.now();
  drawClock = { ms: 0, paints: 0, whole: 0, resampled: 0, start, draws: frames ? [] : null };
  const lengths = frames ? [] : null;
  let shown = 0, last = start;
  const step = (now) => {
    shown++;
    lengths?.push(now - last);
    last = now;
    if (now - start < seconds * 1000) { requestAnimationFrame(step); return; }
    const clock = drawClock;
    drawClock = null;
    done({ frames: shown, ms: clock.ms, perFrame: clock.ms / shown, paints: clock.paints, whole: clock.whole, resampled: clock.resampled, fps: shown / ((now - start) / 1000),
      lengths, draws: clock.draws });
  };
  requestAnimationFrame(step);
});
