#!/usr/bin/env bash
# Builds the packages a player installs, for every system the game ships on, into artifacts/ (or $STARLIFT_ARTIFACTS):
#   starlift-VERSION-linux-x64.tar.gz, starlift_VERSION_amd64.deb, starlift-VERSION-win-x64.zip,
#   starlift-VERSION-osx-arm64.zip, starlift-VERSION-osx-x64.zip (each a Starlift.app bundle, unsigned).
# Usage: tools/package.sh [RID...]   (default: linux-x64 win-x64 osx-arm64 osx-x64)
# VERSION is the one <Version> in Directory.Build.props. Each build is self-contained (the .NET runtime is inside)
# and compiled ahead of time; it is not trimmed, since the JSON and SVG libraries find types by reflection.
# Every package carries LICENSE and the THIRD-PARTY-NOTICES of its build (tools/notices.cs, which fails on a
# dependency without a licence entry); with all four targets built the notices of them all are checked against
# the repository's THIRD-PARTY-NOTICES. More packages (another program's) hook in as one more function called
# from the loop at the end, with its step counted in `total`.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=${STARLIFT_ARTIFACTS:-$root/artifacts}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "package.sh: unknown target '$rid'; use linux-x64, win-x64, osx-arm64 or osx-x64." >&2; exit 2 ;;
  esac
done
command -v dotnet >/dev/null 2>&1 || { echo "package.sh: 'dotnet' is not on PATH; install the .NET 10 SDK and run this again." >&2; exit 1; }
for tool in tar zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package.sh: '$tool' is not on PATH; install it (apt-get install $tool) and run this again." >&2; exit 1; }
done
if [[ " ${rids[*]} " == *" linux-x64 "* ]]; then
  for tool in dpkg-deb strip gzip; do
    command -v "$tool" >/dev/null 2>&1 || { echo "package.sh: '$tool' is needed for the Linux packages; install it (apt-get install dpkg binutils gzip) and run this again." >&2; exit 1; }
  done
fi

version=$(dotnet msbuild src/Kavo.App/Kavo.App.csproj -getProperty:Version)
work="$out/work"
rm -rf "$work"
mkdir -p "$work" "$out"

# One step per icon render, publish and package, numbered so a long run shows where it is.
total=$((1 + 3 * ${#rids[@]}))
[[ " ${rids[*]} " == *" linux-x64 "* ]] && total=$((total + 1))
all_rids=false
[ ${#rids[@]} -eq 4 ] && all_rids=true && total=$((total + 1))
step=0
built=()
say() { step=$((step + 1)); echo "[$step/$total] $*"; }

say "Icons: rendering content/icon/starlift.svg (PNG sizes, .ico, .icns)"
dotnet run --project tools/IconMaker -c Release -- content/icon/starlift.svg "$work/icons"

# The native libraries each system's build must carry: window and input, sound, drawing, text shaping.
natives() {
  case "$1" in
    linux-*) echo "libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libHarfBuzzSharp.so" ;;
    win-*) echo "SDL2.dll openal.dll libSkiaSharp.dll libHarfBuzzSharp.dll" ;;
    osx-*) echo "libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib" ;;
  esac
}

publish() {
  local rid=$1 dir="$work/publish/$1"
  local windowed=false
  [[ "$rid" == win-* ]] && windowed=true
  say "Publish $rid: self-contained, ready to run"
  dotnet publish src/Kavo.App/Kavo.App.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:StarliftIcon="$work/icons/starlift.ico" \
    -p:StarliftWindowed="$windowed" -o "$dir" -v quiet -nologo
  # Debug symbols of the native libraries are a third of the size and of no use to a player.
  find "$dir" -name '*.pdb' -delete
  for lib in $(natives "$rid"); do
    [ -f "$dir/$lib" ] || { echo "package.sh: the $rid build has no $lib; restore the native-asset packages for $rid." >&2; exit 1; }
  done
  [ -f "$dir/content/settings.json" ] || { echo "package.sh: the $rid build has no content folder." >&2; exit 1; }
  # The restore this publish made is the build's dependency graph; the next target's publish replaces it.
  cp src/Kavo.App/obj/project.assets.json "$work/assets-$rid.json"
  if [[ "$rid" == linux-* ]]; then
    # Symbols of the native libraries are of no use to a player; the .NET runtime's own come stripped.
    find "$dir" -maxdepth 1 -name '*.so*' -type f -exec strip --strip-unneeded --remove-section=.comment {} +
  fi
  # Data and libraries are read, not run: only the programs keep their execute bits.
  find "$dir" -type d -exec chmod 0755 {} +
  find "$dir" -type f -exec chmod 0644 {} +
  for program in starlift createdump; do
    [ ! -f "$dir/$program" ] || chmod 0755 "$dir/$program"
  done
}

# LICENSE and the build's third-party notices, at the top of what the player unpacks.
notices() {
  local rid=$1 dir="$work/publish/$1"
  say "Notices $rid: the licences of everything the build carries"
  dotnet run tools/notices.cs -- --notices "$dir/THIRD-PARTY-NOTICES" --target "$rid" "$work/assets-$rid.json" "$dir"
  cp LICENSE "$dir/LICENSE"
  chmod 0644 "$dir/LICENSE" "$dir/THIRD-PARTY-NOTICES"
}

linux_packages() {
  local dir="$work/publish/linux-x64" name="starlift-$version-linux-x64"
  say "Package linux-x64: $name.tar.gz"
  mkdir -p "$work/tar"
  cp -a "$dir" "$work/tar/$name"
  cp "$work/icons/png/256x256.png" "$work/tar/$name/starlift.png"
  tar -C "$work/tar" -czf "$out/$name.tar.gz" "$name"
  built+=("$name.tar.gz")

  local deb="$work/deb" file="starlift_${version}_amd64.deb" doc="$work/deb/usr/share/doc/starlift"
  say "Package linux-x64: $file"
  mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/games" "$deb/usr/share/applications" "$deb/usr/share/icons/hicolor/scalable/apps" \
    "$doc" "$deb/usr/share/man/man6" "$deb/usr/share/metainfo"
  cp -a "$dir" "$deb/opt/starlift"
  # The game finds its content from its real path, so a link on PATH is enough.
  ln -s /opt/starlift/starlift "$deb/usr/games/starlift"
  cp packaging/linux/starlift.desktop "$deb/usr/share/applications/starlift.desktop"
  for png in "$work"/icons/png/*.png; do
    local size
    size=$(basename "$png" .png)
    mkdir -p "$deb/usr/share/icons/hicolor/$size/apps"
    cp "$png" "$deb/usr/share/icons/hicolor/$size/apps/starlift.png"
  done
  cp content/icon/starlift.svg "$deb/usr/share/icons/hicolor/scalable/apps/starlift.svg"
  # Debian's machine-readable copyright, the changelog, the manual page from --help and the software centres' entry.
  dotnet run tools/notices.cs -- --copyright "$doc/copyright" --prefix opt/starlift --target linux-x64 "$work/assets-linux-x64.json" "$dir" >/dev/null
  gzip -9n <packaging/linux/changelog >"$doc/changelog.gz"
  packaging/linux/man-page.sh "$dir/starlift" "$version" "$release_date" | gzip -9n >"$deb/usr/share/man/man6/starlift.6.gz"
  packaging/linux/metainfo.sh "$version" >"$deb/usr/share/metainfo/com.kavo.starlift.metainfo.xml"
  mkdir -p "$deb/usr/share/lintian/overrides"
  cp packaging/linux/lintian-overrides "$deb/usr/share/lintian/overrides/starlift"
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$(du -sk --exclude=DEBIAN "$deb" | cut -f1)/" \
    packaging/linux/control >"$deb/DEBIAN/control"
  find "$deb" -type d -exec chmod 0755 {} +
  find "$deb/usr" -type f -exec chmod 0644 {} +
  (cd "$deb" && find opt usr -type f -print0 | sort -z | xargs -0 md5sum) >"$deb/DEBIAN/md5sums"
  dpkg-deb --root-owner-group -Zxz -z6 --build "$deb" "$out/$file" >/dev/null
  built+=("$file")
}

windows_package() {
  local dir="$work/publish/win-x64" name="starlift-$version-win-x64"
  say "Package win-x64: $name.zip"
  mkdir -p "$work/zip"
  cp -a "$dir" "$work/zip/$name"
  rm -f "$out/$name.zip"
  (cd "$work/zip" && zip -qr9 "$out/$name.zip" "$name")
  built+=("$name.zip")
}

# A macOS application bundle: the program, its libraries and the files the .NET host reads beside it in
# Contents/MacOS; the content, icon and licences in Contents/Resources (the game looks for its content there).
# The managed assemblies stay beside the program: the host resolves them from the program's folder through
# starlift.deps.json, and a path outside it is not honoured for a self-contained build.
mac_package() {
  local rid=$1 dir="$work/publish/$1" name="starlift-$version-$1"
  say "Package $rid: $name.zip (Starlift.app, unsigned)"
  local app="$work/mac-$rid/Starlift.app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a "$dir"/. "$app/Contents/MacOS/"
  mv "$app/Contents/MacOS/content" "$app/Contents/Resources/content"
  mv "$app/Contents/MacOS/LICENSE" "$app/Contents/MacOS/THIRD-PARTY-NOTICES" "$app/Contents/Resources/"
  cp "$work/icons/starlift.icns" "$app/Contents/Resources/starlift.icns"
  sed -e "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  chmod 0755 "$app/Contents/MacOS/starlift"
  rm -f "$out/$name.zip"
  (cd "$work/mac-$rid" && zip -qry9 "$out/$name.zip" Starlift.app)
  built+=("$name.zip")
}

release_date=$(packaging/linux/metainfo.sh --date "$version")
for rid in "${rids[@]}"; do
  publish "$rid"
  notices "$rid"
  case "$rid" in
    linux-x64) linux_packages ;;
    win-x64) windows_package ;;
    osx-*) mac_package "$rid" ;;
  esac
done

# The repository's notices cover every target: they must be what the builds carry.
if $all_rids; then
  say "Notices: THIRD-PARTY-NOTICES of all targets"
  targets=()
  for rid in "${rids[@]}"; do targets+=(--target "$rid" "$work/assets-$rid.json" "$work/publish/$rid"); done
  dotnet run tools/notices.cs -- --notices "$out/THIRD-PARTY-NOTICES" "${targets[@]}" >/dev/null
  if ! cmp -s "$out/THIRD-PARTY-NOTICES" THIRD-PARTY-NOTICES; then
    diff -u THIRD-PARTY-NOTICES "$out/THIRD-PARTY-NOTICES" | grep -E '^[-+][ 0-9]{3}\. ' | head -20 || true
    echo "package.sh: THIRD-PARTY-NOTICES is not what the builds carry (the changed entries are above); copy $out/THIRD-PARTY-NOTICES over it and commit it." >&2
    exit 1
  fi
fi

[[ " ${rids[*]} " == *" linux-x64 "* ]] && { tools/package-server.sh "$out"; built+=("starlift-server_${version}_amd64.deb"); }
echo "Packages of Starlift $version in $out:"
for f in "${built[@]}"; do
  printf '  %-40s %s\n' "$f" "$(du -h "$out/$f" | cut -f1)"
done
