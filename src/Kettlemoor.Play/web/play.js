// Kettlemoor's screen: draws the state the game streams and sends presses back. It knows no game rule. This module
// starts the page's modules and hands the browser tests their hooks (window.kettlemoor).
import { picture } from "./art.js";
import { drawWhole } from "./draw.js";
import { pressGrid, pressPoint } from "./input.js";
import { measureDraw, measureFps } from "./measure.js";
import { arrive, connect, requestDraw } from "./stream.js";

Object.assign(window.kettlemoor, { measureFps, measureDraw, drawWhole, picture, pressPoint, pressGrid });

window.addEventListener("resize", requestDraw);
arrive();
connect();
requestDraw();
